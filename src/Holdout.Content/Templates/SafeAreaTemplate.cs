using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// The safe yard: a patch of ground marked on the floor where zombies lose interest in the player (area 1), with
/// a band just outside its open edge that tells the player it has left (area 0). The yard is a navigation area of
/// its own, which zombies keep out of.
/// </summary>
public static class SafeAreaTemplate
{
    public const int SafeArea = 1;
    public const int OpenArea = 0;
    /// <summary>The navigation area of the yard's ground.</summary>
    public const int YardNavArea = 4;
    public const float BandDepth = 2f;

    /// <param name="size">The yard's size across (x) and deep (z); its open edge is the +Z side.</param>
    public static SceneObject Create(Vector2 size)
    {
        var t = SceneObject.CreateTemplate("Safe Area");
        var floor = SceneObject.Create("Yard Floor", t.transform, new Vector3(0f, 0.015f, 0f));
        MeshRenderer.Add(floor, PrimitiveShape.Plane, Color.FromHex("#9DBF7E"), new Vector3(size.X, 1f, size.Y)).castShadow = false;
        var edge = SceneObject.Create("Yard Edge", t.transform, new Vector3(0f, 0.03f, size.Y * 0.5f));
        MeshRenderer.Add(edge, PrimitiveShape.Box, Color.FromHex("#F2E8CF"), new Vector3(size.X, 0.04f, 0.25f)).castShadow = false;
        var nav = SceneObject.Create("Yard Nav", t.transform, new Vector3(0f, -0.5f, 0f)).AddComponent<NavMeshSource>();
        nav.size = new Vector3(size.X, 1f, size.Y);
        nav.area = YardNavArea;

        var safe = SceneObject.Create("Safe Detector", t.transform, new Vector3(0f, 1f, 0f));
        var volume = safe.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(size.X, 2f, size.Y);
        safe.AddComponent<AreaDetector>().areaId = SafeArea;

        var band = SceneObject.Create("Open Ground Detector", t.transform, new Vector3(0f, 1f, size.Y * 0.5f + BandDepth * 0.5f));
        var bandVolume = band.AddComponent<BoxCollider>();
        bandVolume.isTrigger = true;
        bandVolume.size = new Vector3(size.X, 2f, BandDepth);
        band.AddComponent<AreaDetector>().areaId = OpenArea;

        DefenseParts.Label(t.transform, "Safe Label", "SAFE ZONE", new Vector3(size.X * 0.5f - 2.2f, 0.1f, size.Y * 0.5f - 0.8f), 0.45f, Color.FromHex("#F2E8CF"));
        return t;
    }
}
