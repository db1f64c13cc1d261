using Holdout.Runtime;

namespace Holdout;

/// <summary>A diagnostic probe: logs the name of the first collider straight ahead of this object.</summary>
public sealed class CameraOutlinesController : Behaviour
{
    private const float Reach = 500f;

    protected override void Update()
    {
        var t = transform;
        if (Physics.Raycast(t.position, t.forward, out RaycastHit hit, Reach)) Log.Info(hit.collider.name);
    }
}
