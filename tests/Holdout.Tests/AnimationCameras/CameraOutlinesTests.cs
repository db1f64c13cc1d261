/*
 * Checks that a CameraOutlinesController logs the name of the nearest collider in front of it,
 * within a limited reach, by listening to the log during one frame.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.AnimationCameras;

public class CameraOutlinesTests
{
    public CameraOutlinesTests() { Log.ToStandardError = false; }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(499f, true)]
    [InlineData(520f, false)]  // beyond the reach of the probe
    [InlineData(-20f, false)]  // behind it
    public void LogsTheFirstColliderAhead(float distance, bool logged)
    {
        var lines = new List<string>();
        Action<string> listen = lines.Add;
        // Log is static, so the listener would outlive this test and collect lines from later
        // ones; the finally block removes it even when an assertion fails.
        Log.AddListener(listen);
        try
        {
            using var host = new HeadlessHost();
            // Made before the near wall, so a probe that took colliders in creation order would
            // log the wrong name.
            var far = SceneObject.Create("Far Wall", null, new Vector3(0, 0, distance + 5f));
            far.AddComponent<BoxCollider>().size = new Vector3(10, 10, 1);
            var near = SceneObject.Create("Near Wall", null, new Vector3(0, 0, distance));
            near.AddComponent<BoxCollider>().size = new Vector3(10, 10, 1);
            SceneObject.Create("probe").AddComponent<CameraOutlinesController>();
            host.Step();
            Assert.Equal(logged, lines.Contains("Near Wall"));
            Assert.DoesNotContain("Far Wall", lines);
        }
        finally { Log.RemoveListener(listen); }
    }
}
