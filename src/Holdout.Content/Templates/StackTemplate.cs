using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>A stack of items: its object holds the pole first and the items after it, as the death scatter expects.</summary>
public static class StackTemplate
{
    public static ResourceStackController Build(Transform parent, string name, Vector3 at, int size = -1)
    {
        var o = SceneObject.Create(name, parent, at);
        o.tag = "Stack";
        var stack = o.AddComponent<ResourceStackController>();
        if (size >= 0) stack.SetSize(size);
        stack.stackContainer = o.transform;
        // The pole stands straight up from the container: forward of its base points up.
        var pole = SceneObject.Create(name + " Pole", o.transform).transform;
        pole.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        stack.poleEnd = SceneObject.Create(name + " Pole End", pole).transform;
        return stack;
    }

    /// <summary>An ammunition box that stacks.</summary>
    public static ResourceController AmmoBox(int index)
    {
        var box = SceneObject.Create($"Ammo Box {index}");
        var item = box.AddComponent<ResourceController>();
        item.resourceType = ResourceType.Product;
        item.size = new Vector3(0.5f, 0.3f, 0.4f);
        // Two shades in turn, so a carried pile reads as boxes rather than one block.
        var shade = Color.FromHex(index % 2 == 0 ? "#5E7D3A" : "#7E9F4E");
        MeshRenderer.Add(box, PrimitiveShape.Box, shade, item.size * 0.94f, new Vector3(0f, 0.15f, 0f)).kind = "box";
        return item;
    }
}
