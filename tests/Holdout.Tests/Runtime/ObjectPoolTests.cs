/*
 * Checks how the object pool hands out, takes back and forgets copies of a template. Each test
 * builds its own headless world, which holds the pool reached through ObjectPool.Current. Copies
 * go through spawn, despawn and spawn again, while a counting component on the root and on a child
 * records reuse calls.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.Runtime;

public class ObjectPoolTests
{
    private sealed class Counter : Behaviour, IPoolReuse
    {
        public int reused;
        /// <summary>
        /// Stays at 0 after a first spawn, so a count of 1 proves that a resting copy was woken
        /// exactly once.
        /// </summary>
        public void OnReuse() => reused++;
    }

    [Fact]
    public void OnlyACopyComingBackFromRestIsToldItIsReusedChildrenIncluded()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("Thing");
        template.AddComponent<Counter>();
        SceneObject.Create("Part", template.transform).AddComponent<Counter>();

        var first = ObjectPool.Spawn(template.transform, Vector3.Zero, Quaternion.Identity);
        var counters = first.GetComponentsInChildren<Counter>(true);
        Assert.All(counters, c => Assert.Equal(0, c.reused));
        ObjectPool.Despawn(first.gameObject);
        ObjectPool.Despawn(first.gameObject); // twice: still one resting copy
        Assert.Equal(1, ObjectPool.Current.RestingCount(template));

        var again = ObjectPool.Spawn(template.transform, new Vector3(2f, 0f, 0f), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again.gameObject.ActiveSelf);
        Assert.Equal(new Vector3(2f, 0f, 0f), again.position);
        Assert.All(counters, c => Assert.Equal(1, c.reused));
    }

    [Fact]
    public void CopiesDestroyedElsewhereAreForgotten()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("Thing");
        for (int i = 0; i < 1000; i++)
        {
            var copy = ObjectPool.Spawn(template.transform, Vector3.Zero, Quaternion.Identity);
            EngineObject.Destroy(copy.gameObject);
            host.Step();
        }
        // Resting copies are not involved here: 1000 spawns and destroys must leave fewer than 300
        // entries, so forgetting may lag behind destruction but may not grow with it.
        Assert.True(ObjectPool.Current.TrackedCount < 300, $"{ObjectPool.Current.TrackedCount} copies still known");
    }
}
