/*
 * Checks how character figures are built from parts and coloured, and that laying out a frame's
 * worth of shapes makes no garbage. The figure tests follow one path: a kind name goes through
 * KindOf to a Kind, Layout fills a caller-owned span and returns how many parts it wrote, and
 * BodyColor, SkinColor or ColorOf supply the colour. The allocation test runs that path for the
 * whole Kind enum, together with shape layout, blob shadows and the matrix conversion. It relies
 * on a warm-up call before the counter is read.
 */
using System.Numerics;
using Holdout.Desktop;
using Holdout.Runtime;

namespace Holdout.Tests.Desktop;

public class CharacterLookTests
{
    [Theory]
    [InlineData("player")]
    [InlineData("zombie")]
    [InlineData("survivor")]
    [InlineData("soldier")]
    [InlineData("customer")]
    public void FigureStandsInItsBoxWithTheHeadOnTop(string kind)
    {
        var k = CharacterLook.KindOf(kind);
        Assert.NotEqual(CharacterLook.Kind.None, k);
        // The caller owns the buffer and sizes it for the largest figure; only the first n entries
        // hold parts, so the loop below must stop at n.
        Span<LookPart> parts = stackalloc LookPart[CharacterLook.MaxParts];
        var size = new Vector3(0.7f, 1.8f, 0.7f);
        int n = CharacterLook.Layout(k, size, Vector3.Zero, parts);
        float minY = float.MaxValue, maxY = float.MinValue, headTop = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            // Cylinder and cone unit meshes run from y 0 to 1, the others from -0.5 to 0.5, so the
            // local bottom depends on the mesh. Using -0.5 for a cylinder would place its ends
            // half a length too low.
            float y0 = parts[i].mesh is UnitMesh.Cylinder or UnitMesh.Cone ? 0f : -0.5f;
            float lo = Vector3.Transform(new Vector3(0, y0, 0), parts[i].local).Y;
            float hi = Vector3.Transform(new Vector3(0, y0 + 1f, 0), parts[i].local).Y;
            minY = MathF.Min(minY, lo);
            maxY = MathF.Max(maxY, hi);
            if (parts[i].role == LookRole.Skin) headTop = MathF.Max(headTop, hi);
        }
        Assert.Equal(-0.9f, minY, 3);   // feet on the bottom of the box
        // A box 1.8 tall centred on zero ends at 0.9. The range lets a part such as headwear end
        // up to 0.05 above or below that, while the skin check below allows no overshoot beyond
        // rounding.
        Assert.InRange(maxY, 0.85f, 0.95f);
        Assert.InRange(headTop, 0.8f, 0.9001f);
    }

    [Fact]
    public void KindsLookDifferentAndUnknownKindsAreShapes()
    {
        var bodies = new[] { "player", "zombie", "survivor", "soldier", "customer" }
            .Select(k => CharacterLook.BodyColor(CharacterLook.KindOf(k))).ToList();
        Assert.Equal(bodies.Count, bodies.Distinct().Count());
        Assert.Equal(CharacterLook.Kind.None, CharacterLook.KindOf("tower"));
        Assert.Equal(CharacterLook.Kind.None, CharacterLook.KindOf(""));
    }

    [Fact]
    public void AChosenColourOverridesTheBodyButNotTheSkin()
    {
        var red = new Color(0.9f, 0.1f, 0.1f);
        Assert.Equal(red, CharacterLook.ColorOf(CharacterLook.Kind.Survivor, LookRole.Body, red));
        // White means that no colour was chosen, so the kind's own body colour comes back instead
        // of white.
        Assert.Equal(CharacterLook.BodyColor(CharacterLook.Kind.Survivor), CharacterLook.ColorOf(CharacterLook.Kind.Survivor, LookRole.Body, Color.White));
        Assert.Equal(CharacterLook.SkinColor(CharacterLook.Kind.Zombie), CharacterLook.ColorOf(CharacterLook.Kind.Zombie, LookRole.Skin, red));
        // A fading figure fades as a whole.
        Assert.Equal(0.5f, CharacterLook.ColorOf(CharacterLook.Kind.Player, LookRole.Skin, Color.White.WithAlpha(0.5f)).a);
    }
}

public class DrawHelpersAllocationTests
{
    // The window lays out every shape and figure each frame; garbage here becomes collector pauses on screen.
    [Fact]
    public void LayingOutShapesFiguresAndShadowsAllocatesNothing()
    {
        var world = Matrix4x4.CreateTranslation(1f, 0.9f, 2f);
        var size = new Vector3(0.7f, 1.8f, 0.7f);
        // GetValues allocates its array, so it is called outside Frame. The array includes None,
        // so Layout and ColorOf have to accept that kind too.
        var kinds = Enum.GetValues<CharacterLook.Kind>();
        void Frame()
        {
            // Stack memory is released when Frame returns. In the measuring loop itself,
            // stackalloc would pile up until the test ended.
            Span<LookPart> look = stackalloc LookPart[CharacterLook.MaxParts];
            Span<ShapePart> parts = stackalloc ShapePart[ShapeLayout.MaxParts];
            foreach (var kind in kinds)
            {
                int n = CharacterLook.Layout(kind, size, Vector3.Zero, look);
                for (int i = 0; i < n; i++) CharacterLook.ColorOf(kind, look[i].role, Color.White);
            }
            for (var s = PrimitiveShape.Box; s <= PrimitiveShape.Cone; s++)
            {
                ShapeLayout.Layout(s, size, Vector3.Zero, parts);
                BlobShadow.TryPlace(s, size, Vector3.Zero, world, 0f, out _, out _, out _, out _);
            }
            CharacterLook.KindOf("zombie");
            GlSpace.ToRaylib(world);
        }
        Frame(); // warm up statics and the JIT
        // The counter covers the current thread only, so tests running on other threads do not
        // disturb the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
