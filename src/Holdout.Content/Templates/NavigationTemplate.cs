using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// The navigation mesh of a scene that is not a game level: built from every walkable source of the world, with
/// the walkers' radius kept clear of walls. It builds on its own before the first path query and again whenever
/// its ground changes.
/// </summary>
public static class NavigationTemplate
{
    public static SceneObject Build(Transform parent, string name, float agentRadius)
    {
        var o = TemplateObjects.Begin(name, parent);
        var surface = o.AddComponent<NavMeshSurface>();
        surface.collectObjects = CollectObjects.All;
        surface.agentRadius = agentRadius;
        return o;
    }
}
