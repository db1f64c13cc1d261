/*
 * Checks ShapeLayout, which splits a primitive into unit-mesh parts with local matrices, and
 * BlobShadow, which puts a flat blob on the ground below an object. Layout writes its parts into a
 * caller's buffer and returns how many it used; Bounds turns such a part back into a box that can
 * be compared with the size asked for. The shadow tests hand over a world matrix and a ground
 * height of 0, then look at the returned centre, half axes and strength.
 */
using System.Numerics;
using Holdout.Desktop;
using Holdout.Runtime;

namespace Holdout.Tests.Desktop;

public class ShapeLayoutTests
{
    /// <summary>
    /// Two opposite corners are enough only while a part's local matrix scales and moves without
    /// turning; a rotated part would need all eight. Min and Max at the end put the corners in
    /// order even if a scale is negative.
    /// </summary>
    private static (Vector3 min, Vector3 max) Bounds(ShapePart part)
    {
        // The unit meshes: a cube and sphere centred in a 1-unit box, a cylinder and cone standing on y = 0.
        float y0 = part.mesh is UnitMesh.Cylinder or UnitMesh.Cone ? 0f : -0.5f;
        float h = part.mesh == UnitMesh.Plane ? 0f : 1f;
        if (part.mesh == UnitMesh.Plane) y0 = 0f;
        var a = Vector3.Transform(new Vector3(-0.5f, y0, -0.5f), part.local);
        var b = Vector3.Transform(new Vector3(0.5f, y0 + h, 0.5f), part.local);
        return (Vector3.Min(a, b), Vector3.Max(a, b));
    }

    [Theory]
    [InlineData(PrimitiveShape.Box)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Cone)]
    [InlineData(PrimitiveShape.Capsule)]
    public void EveryShapeFillsItsSizeAroundTheOffset(PrimitiveShape shape)
    {
        Span<ShapePart> parts = stackalloc ShapePart[ShapeLayout.MaxParts];
        var size = new Vector3(0.8f, 2f, 0.6f);
        var offset = new Vector3(0.5f, 1f, -0.25f);
        int n = ShapeLayout.Layout(shape, size, offset, parts);
        // Starting from the extremes means that a layout of no parts fails both distance checks
        // below.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var (a, b) = Bounds(parts[i]);
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
        }
        // With these numbers the union must run from (0.1, 0, -0.55) to (0.9, 2, 0.05). The uneven
        // size and offset make swapped axes or a forgotten offset show up.
        Assert.True(Vector3.Distance(offset - size / 2, min) < 1e-4f, $"{shape} min {min}");
        Assert.True(Vector3.Distance(offset + size / 2, max) < 1e-4f, $"{shape} max {max}");
    }

    [Fact]
    public void CapsuleEndsStayRoundWhenTall()
    {
        Span<ShapePart> parts = stackalloc ShapePart[ShapeLayout.MaxParts];
        Assert.Equal(3, ShapeLayout.Layout(PrimitiveShape.Capsule, new Vector3(0.6f, 1.8f, 0.6f), Vector3.Zero, parts));
        // Part 1 has to be one of the ends, so this test leans on the order in which Layout writes
        // its parts. An end stretched with the 1.8 height would be taller than it is wide.
        var (a, b) = Bounds(parts[1]);
        var extent = b - a;
        Assert.Equal(extent.X, extent.Y, 4);
    }

    [Fact]
    public void ShortCapsuleIsASphere()
    {
        Span<ShapePart> parts = stackalloc ShapePart[ShapeLayout.MaxParts];
        // At 0.8 high and 1 wide the two round ends leave no room for a straight middle, hence one
        // part instead of three.
        Assert.Equal(1, ShapeLayout.Layout(PrimitiveShape.Capsule, new Vector3(1f, 0.8f, 1f), Vector3.Zero, parts));
        Assert.Equal(UnitMesh.Sphere, parts[0].mesh);
    }

    [Fact]
    public void WorldBoxFollowsRotationAndScale()
    {
        var world = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0f, 90f, 0f))
                    * Matrix4x4.CreateTranslation(3f, 0f, 0f);
        // The offset (0, 0.5, 0) doubles to (0, 1, 0) and moves to (3, 1, 0). The half size (0.5,
        // 0.5, 2) doubles to (1, 1, 4), and the quarter turn swaps x and z to give (4, 1, 1).
        ShapeLayout.WorldBox(new Vector3(1f, 1f, 4f), new Vector3(0f, 0.5f, 0f), world, out var centre, out var half);
        Assert.True(Vector3.Distance(new Vector3(3f, 1f, 0f), centre) < 1e-4f, centre.ToString());
        Assert.True(Vector3.Distance(new Vector3(4f, 1f, 1f), half) < 1e-4f, half.ToString());
    }

    [Theory]
    // shape, size, y of the object, expect a blob
    [InlineData(PrimitiveShape.Box, 1f, 0.5f, true)]
    [InlineData(PrimitiveShape.Sphere, 1f, 3f, true)]      // floating: a smaller, fainter blob
    [InlineData(PrimitiveShape.Box, 1f, 20f, false)]       // too high to throw one
    [InlineData(PrimitiveShape.Plane, 1f, 0f, false)]      // flat things throw none
    [InlineData(PrimitiveShape.Box, 12f, -0.5f, false)]    // a ground slab
    [InlineData(PrimitiveShape.Box, 1f, -2f, false)]       // sunk below the ground
    public void BlobShadowsOnlyWhereTheyHelp(PrimitiveShape shape, float size, float y, bool expected)
    {
        var world = Matrix4x4.CreateTranslation(1f, y, 2f);
        bool placed = BlobShadow.TryPlace(shape, new Vector3(size), Vector3.Zero, world, 0f, out var centre, out var a, out var b, out float strength);
        Assert.Equal(expected, placed);
        if (!placed) return;
        // The blob lies straight below the object, at the ground height passed in and not at the
        // object's own y.
        Assert.Equal(new Vector3(1f, 0f, 2f), centre);
        Assert.InRange(strength, 0.02f, 1f);
        Assert.InRange(a.Length(), 0.1f, BlobShadow.MaxRadius * 1.2f);
        Assert.InRange(b.Length(), 0.1f, BlobShadow.MaxRadius * 1.2f);
    }

    [Fact]
    public void HigherObjectsThrowFainterSmallerBlobs()
    {
        BlobShadow.TryPlace(PrimitiveShape.Sphere, Vector3.One, Vector3.Zero, Matrix4x4.CreateTranslation(0, 0.5f, 0), 0f, out _, out var low, out _, out float lowS);
        BlobShadow.TryPlace(PrimitiveShape.Sphere, Vector3.One, Vector3.Zero, Matrix4x4.CreateTranslation(0, 3f, 0), 0f, out _, out var high, out _, out float highS);
        Assert.True(highS < lowS && high.Length() < low.Length());
    }

    [Fact]
    public void AWallThrowsAStripTurnedWithIt()
    {
        // A 3 x 0.2 wall turned 90 degrees runs along z: its long shadow axis must too.
        var world = Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0f, 90f, 0f)) * Matrix4x4.CreateTranslation(0f, 1f, 0f);
        // The wall's half length is 1.5 and its half thickness 0.1, so the limits below want a
        // blob reaching slightly past the wall. An axis keeps world z in its Y, and either of the
        // two may be the long one.
        Assert.True(BlobShadow.TryPlace(PrimitiveShape.Box, new Vector3(3f, 2f, 0.2f), Vector3.Zero, world, 0f, out _, out var a, out var b, out _));
        var longAxis = a.Length() > b.Length() ? a : b;
        var shortAxis = a.Length() > b.Length() ? b : a;
        Assert.True(MathF.Abs(longAxis.Y) > 1.5f && MathF.Abs(longAxis.X) < 1e-3f, longAxis.ToString());
        Assert.InRange(shortAxis.Length(), 0.1f, 0.2f);
    }
}
