using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Tells whether a screen point lies over the interface, so that touches on buttons do not also steer the
/// player or fast-forward. Each world shares one result list and one pointer record across calls: main thread
/// only, not reentrant, and the returned list is only valid until the next call.
/// </summary>
public static class GuiRaycast
{
    private sealed class Scratch : ISceneState
    {
        public readonly List<RaycastResult> results = new(10);
        public PointerEventData pointerEventData;
        public EventSystem lastEventSystem;

        // The event system and the hits go with their level.
        public void ClearForSceneUnload()
        {
            results.Clear();
            pointerEventData = null;
            lastEventSystem = null;
        }
    }

    /// <summary>True when an interface element on one of the layers in <paramref name="guiLayers"/> (a layer bit mask) is under the point (pixels).</summary>
    public static bool PointOverGui(Vector2 screenPosition, int guiLayers) => RaycastGui(screenPosition, guiLayers).Count > 0;

    /// <summary>The interface elements under the point on the given layers, topmost first.</summary>
    public static List<RaycastResult> RaycastGui(Vector2 screenPosition, int layerMask)
    {
        var world = World.Current;
        if (world == null)
        {
            Log.Error("[GuiRaycast] no world is running");
            return new List<RaycastResult>();
        }
        var scratch = world.Locals.Get<Scratch>();
        var results = scratch.results;
        results.Clear();
        var eventSystem = EventSystem.current;
        if (eventSystem == null) eventSystem = world.FindFirst<EventSystem>();
        if (eventSystem == null)
        {
            Log.Error("[GuiRaycast] the scene has no interface event system");
            return results;
        }
        if (eventSystem != scratch.lastEventSystem || scratch.pointerEventData == null)
        {
            scratch.lastEventSystem = eventSystem;
            scratch.pointerEventData = new PointerEventData(eventSystem);
        }
        var pointerEventData = scratch.pointerEventData;
        pointerEventData.position = screenPosition;
        eventSystem.RaycastAll(pointerEventData, results);
        for (int i = results.Count - 1; i >= 0; i--)
            if ((layerMask & (1 << results[i].layer)) == 0) results.RemoveAt(i);
        return results;
    }
}
