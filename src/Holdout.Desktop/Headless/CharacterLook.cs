using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Desktop;

/// <summary>Which colour of a figure a part takes.</summary>
public enum LookRole { Body, Skin, Accent }

public struct LookPart
{
    public UnitMesh mesh;
    public Matrix4x4 local;
    public LookRole role;
}

/// <summary>
/// The people of the game drawn from primitives: a capsule body and a head, plus one feature per kind so they read
/// apart at a glance (the player's backpack, a zombie's reaching arms, a survivor's raised arms, a soldier's helmet
/// and rifle, a customer's bag). A figure stands in its renderer's size box, feet at the bottom, facing +Z.
/// </summary>
public static class CharacterLook
{
    public const int MaxParts = 9;

    public enum Kind { None, Player, Zombie, Survivor, Soldier, Customer, Cook, Cashier, Vip }

    public static Kind KindOf(string kind) => kind switch
    {
        "player" => Kind.Player,
        "zombie" => Kind.Zombie,
        "survivor" => Kind.Survivor,
        "soldier" => Kind.Soldier,
        "customer" => Kind.Customer,
        "cook" => Kind.Cook,
        "cashier" => Kind.Cashier,
        "vip" => Kind.Vip,
        _ => Kind.None,
    };

    // PERF: parsed once; these are read for every part of every figure each frame.
    private static readonly Color Skin = Color.FromHex("#F0C29E");
    // The store's people: a cook in white with a red apron, the cashier in green with a cap, the VIP in gold with a bag.
    private static readonly Color[] Bodies =
        [Color.White, Color.FromHex("#2F7BE0"), Color.FromHex("#56683A"), Color.FromHex("#E79A2C"), Color.FromHex("#4E6140"), Color.FromHex("#B45FA8"),
         Color.FromHex("#F4F4F0"), Color.FromHex("#3FA34D"), Color.FromHex("#F4C430")];
    private static readonly Color[] Skins = [Skin, Skin, Color.FromHex("#8FC25E"), Skin, Skin, Skin, Skin, Skin, Skin];
    private static readonly Color[] Accents =
        [Color.White, Color.FromHex("#F2C230"), Color.FromHex("#7FAE52"), Skin, Color.FromHex("#2F3B28"), Color.FromHex("#F4F0E6"),
         Color.FromHex("#D9433B"), Color.FromHex("#1F5E2A"), Color.FromHex("#7A3FA0")];

    /// <summary>Body colour of a kind when the renderer keeps the default white.</summary>
    public static Color BodyColor(Kind kind) => Bodies[(int)kind];

    public static Color SkinColor(Kind kind) => Skins[(int)kind];

    public static Color AccentColor(Kind kind) => Accents[(int)kind];

    public static Color ColorOf(Kind kind, LookRole role, Color material)
    {
        switch (role)
        {
            case LookRole.Skin: return SkinColor(kind).WithAlpha(material.a);
            case LookRole.Accent: return AccentColor(kind).WithAlpha(material.a);
            default:
                // Content that picks a colour for a figure (a team, a highlighted survivor) keeps it.
                bool isDefault = material.r >= 0.999f && material.g >= 0.999f && material.b >= 0.999f;
                return isDefault ? BodyColor(kind).WithAlpha(material.a) : material;
        }
    }

    /// <summary>
    /// Writes the parts of a figure into <paramref name="into"/> (room for <see cref="MaxParts"/>) and returns how
    /// many. A <paramref name="simple"/> figure (a few pixels tall) has a plain cylinder for a body instead of a
    /// capsule: two parts fewer, and the round ends are a pixel or two at that size.
    /// </summary>
    public static int Layout(Kind kind, Vector3 size, Vector3 offset, Span<LookPart> into, bool simple = false)
    {
        float w = MathF.Abs(size.X), h = MathF.Abs(size.Y), d = MathF.Abs(size.Z);
        float bottom = offset.Y - h * 0.5f;
        float head = MathF.Min(MathF.Min(w, d) * 0.62f, h * 0.3f);
        float bodyHeight = h - head * 0.9f;
        int n = 0;

        Span<ShapePart> body = stackalloc ShapePart[ShapeLayout.MaxParts];
        int bn = ShapeLayout.Layout(simple ? PrimitiveShape.Cylinder : PrimitiveShape.Capsule, new Vector3(w * 0.78f, bodyHeight, d * 0.7f),
            new Vector3(offset.X, bottom + bodyHeight * 0.5f, offset.Z), body);
        for (int i = 0; i < bn; i++) into[n++] = new LookPart { mesh = body[i].mesh, local = body[i].local, role = LookRole.Body };

        var headCentre = new Vector3(offset.X, bottom + h - head * 0.5f, offset.Z);
        into[n++] = Part(UnitMesh.Sphere, new Vector3(head), headCentre, LookRole.Skin);

        float shoulder = bottom + bodyHeight * 0.72f;
        float arm = MathF.Max(0.05f, w * 0.16f);
        switch (kind)
        {
            case Kind.Player:
                into[n++] = Part(UnitMesh.Cube, new Vector3(w * 0.55f, bodyHeight * 0.38f, d * 0.2f),
                    new Vector3(offset.X, shoulder - bodyHeight * 0.12f, offset.Z - d * 0.4f), LookRole.Accent);
                break;
            case Kind.Zombie:
                for (int s = -1; s <= 1; s += 2)
                    into[n++] = Part(UnitMesh.Cube, new Vector3(arm, arm, d * 0.5f),
                        new Vector3(offset.X + s * w * 0.3f, shoulder, offset.Z + d * 0.3f), LookRole.Accent);
                break;
            case Kind.Survivor:
                for (int s = -1; s <= 1; s += 2)
                    into[n++] = Part(UnitMesh.Cube, new Vector3(arm, bodyHeight * 0.32f, arm),
                        new Vector3(offset.X + s * w * 0.38f, MathF.Min(shoulder + bodyHeight * 0.16f, bottom + h - bodyHeight * 0.16f), offset.Z), LookRole.Accent);
                break;
            case Kind.Soldier:
                into[n++] = Part(UnitMesh.Sphere, new Vector3(head * 1.12f, head * 0.55f, head * 1.12f),
                    headCentre + new Vector3(0f, head * 0.22f, 0f), LookRole.Accent);
                into[n++] = Part(UnitMesh.Cube, new Vector3(arm * 0.7f, arm * 0.7f, d * 0.6f),
                    new Vector3(offset.X + w * 0.22f, shoulder - bodyHeight * 0.1f, offset.Z + d * 0.25f), LookRole.Accent);
                break;
            case Kind.Customer:
            case Kind.Vip:
                into[n++] = Part(UnitMesh.Cube, new Vector3(w * 0.18f, bodyHeight * 0.22f, d * 0.3f),
                    new Vector3(offset.X + w * 0.45f, bottom + bodyHeight * 0.3f, offset.Z), LookRole.Accent);
                break;
            case Kind.Cook:
                into[n++] = Part(UnitMesh.Cube, new Vector3(w * 0.6f, bodyHeight * 0.5f, d * 0.08f),
                    new Vector3(offset.X, bottom + bodyHeight * 0.42f, offset.Z + d * 0.36f), LookRole.Accent);
                break;
            case Kind.Cashier:
                into[n++] = Part(UnitMesh.Sphere, new Vector3(head * 1.1f, head * 0.45f, head * 1.1f),
                    headCentre + new Vector3(0f, head * 0.28f, 0f), LookRole.Accent);
                into[n++] = Part(UnitMesh.Cube, new Vector3(head * 0.8f, head * 0.08f, head * 0.6f),
                    headCentre + new Vector3(0f, head * 0.2f, head * 0.55f), LookRole.Accent);
                break;
        }
        return n;
    }

    private static LookPart Part(UnitMesh mesh, Vector3 size, Vector3 centre, LookRole role)
        => new() { mesh = mesh, local = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre), role = role };
}
