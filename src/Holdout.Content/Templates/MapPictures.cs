using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// The picture on a level's card in the map: what the level is, drawn from the interface's shapes (panels, squares,
/// circles, squares turned into diamonds) — the camp and the cake shop's market for Holdout, the harbour with its
/// pier, boat and lighthouse for Harbour, and a little field of tiles for a level with no picture of its own. A
/// locked card shows the same picture in dim greys, under the padlock.
/// </summary>
public static class MapPictures
{
    public static readonly Vector2 Size = new(320f, 180f);

    private static readonly Color Sky = Color.FromHex("#BFE3F5");
    private static readonly Color Grass = Color.FromHex("#86C46B");

    /// <summary>Draws the picture of the level named <paramref name="level"/> into a new box under <paramref name="parent"/>.</summary>
    public static RectTransform Build(Transform parent, string level, bool locked)
    {
        var box = UiKit.Rect(parent, "Picture", new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), Size);
        // Drawn a little larger, as far as the title above and the caption below leave room.
        box.transform.localScale = new Vector3(1.1f, 1.1f, 1f);
        var p = new Painter(box.transform, locked);
        switch (level.ToUpperInvariant())
        {
            case "HOLDOUT": CampAndMarket(p); break;
            case "HARBOUR": Harbour(p); break;
            default: Tiles(p, locked); break;
        }
        return box;
    }

    /// <summary>The camp's tower and tents with survivors, and the cake shop with its awning across the street.</summary>
    private static void CampAndMarket(Painter p)
    {
        p.Box("Sky", 0f, 0f, Size.X, Size.Y, Sky, "panel");
        // The tents are diamonds whose lower halves the ground hides.
        p.Diamond("Tent", 112f, 64f, 46f, Color.FromHex("#2F9C95"));
        p.Diamond("Tent", 152f, 64f, 38f, Color.FromHex("#3BB3AB"));
        p.Box("Ground", 0f, 0f, Size.X, 64f, Grass, "panel");
        p.Box("Street", 0f, 20f, Size.X, 16f, Color.FromHex("#C9C3B4"), "white");
        // The camp's tower: a grey block with its soldiers on top.
        p.Box("Tower", 26f, 44f, 54f, 72f, Color.FromHex("#8A94A0"), "white");
        p.Box("Tower Top", 20f, 112f, 66f, 12f, Color.FromHex("#5B6470"), "white");
        for (int i = 0; i < 3; i++) p.Box("Soldier", 32f + i * 16f, 124f, 10f, 18f, Color.FromHex("#3E5A34"), "panel");
        for (int i = 0; i < 3; i++) p.Box("Survivor", 98f + i * 18f, 40f, 10f, 20f, Color.FromHex("#E08A3C"), "panel");
        // The cake shop: cream walls, a red roof, a striped awning over the blue doors and a cake on the sign.
        p.Box("Shop", 198f, 44f, 104f, 78f, Color.FromHex("#F3E3C3"), "white");
        p.Box("Roof", 192f, 118f, 116f, 14f, Color.FromHex("#B5524A"), "white");
        for (int i = 0; i < 5; i++)
            p.Box("Awning", 198f + i * 20.8f, 92f, 20.8f, 14f, i % 2 == 0 ? Color.FromHex("#D9534F") : Color.White, "white");
        p.Box("Doors", 236f, 44f, 28f, 40f, Color.FromHex("#3E7CB1"), "white");
        p.Box("Cake", 276f, 62f, 18f, 18f, Color.FromHex("#F28DB2"), "circle");
        p.Box("Cake", 207f, 62f, 18f, 18f, Color.FromHex("#F28DB2"), "circle");
    }

    /// <summary>The sea with a boat, the pier running out to it, and the lighthouse on the shore.</summary>
    private static void Harbour(Painter p)
    {
        p.Box("Sky", 0f, 0f, Size.X, Size.Y, Sky, "panel");
        p.Box("Sea", 0f, 0f, Size.X, 78f, Color.FromHex("#3C7FC0"), "panel");
        for (int i = 0; i < 4; i++) p.Box("Wave", 14f + i * 44f, 18f + (i % 2) * 24f, 26f, 4f, new Color(1f, 1f, 1f, 0.7f), "white");
        p.Box("Shore", 216f, 0f, 104f, 96f, Color.FromHex("#E2C98F"), "panel");
        // The pier on its posts, with a crate waiting on it.
        for (int i = 0; i < 3; i++) p.Box("Post", 124f + i * 34f, 46f, 6f, 22f, Color.FromHex("#5E3B1C"), "white");
        p.Box("Pier", 112f, 66f, 114f, 10f, Color.FromHex("#8B5A2B"), "white");
        p.Box("Crate", 186f, 76f, 18f, 16f, Color.FromHex("#6B7F3A"), "white");
        // The boat: a hull, its mast and a sail.
        p.Box("Hull", 24f, 52f, 80f, 22f, Color.FromHex("#7A4A2A"), "panel");
        p.Box("Mast", 62f, 72f, 4f, 62f, Color.FromHex("#3A3F47"), "white");
        p.Box("Sail", 68f, 84f, 28f, 44f, Color.White, "white");
        // The lighthouse: white with red bands, its lamp lit.
        p.Box("Lighthouse", 254f, 80f, 30f, 74f, Color.White, "white");
        p.Box("Band", 254f, 96f, 30f, 12f, Color.FromHex("#C8463D"), "white");
        p.Box("Band", 254f, 124f, 30f, 12f, Color.FromHex("#C8463D"), "white");
        p.Box("Lamp", 260f, 154f, 18f, 18f, Color.FromHex("#FFD23F"), "circle");
        p.Box("Cap", 248f, 150f, 42f, 8f, Color.FromHex("#3A3F47"), "white");
    }

    /// <summary>A little field of tiles: open ones green, locked ones grey.</summary>
    private static void Tiles(Painter p, bool locked)
    {
        for (int r = 0; r < 3; r++)
        for (int c = 0; c < 4; c++)
        {
            bool open = !locked && (r == 0 || c == 1);
            p.Box("Tile", 40f + c * 60f + 2f, 5f + r * 56f + 2f, 56f, 52f, open ? Grass : new Color(1f, 1f, 1f, 0.18f), "white", dim: false);
        }
    }

    /// <summary>Places shapes by their lower left corner in the picture's box, dimmed for a locked card.</summary>
    private readonly struct Painter
    {
        private readonly Transform box;
        private readonly bool locked;

        public Painter(Transform box, bool locked)
        {
            this.box = box;
            this.locked = locked;
        }

        public Image Box(string name, float x, float y, float width, float height, Color color, string sprite, bool dim = true)
        {
            var image = UiKit.Panel(box, name, Vector2.Zero, new Vector2(x, y), new Vector2(width, height), dim ? Tint(color) : color, sprite);
            image.raycastTarget = false;
            return image;
        }

        /// <summary>A square turned an eighth of a turn: a diamond of that width, centred on the point.</summary>
        public Image Diamond(string name, float centreX, float centreY, float width, Color color)
        {
            float side = width / MathF.Sqrt(2f);
            var image = Box(name, centreX, centreY, side, side, color, "white");
            var rt = image.rectTransform;
            rt.pivot = new Vector2(0.5f, 0.5f);
            image.transform.localRotation = MathUtil.Euler(0f, 0f, 45f);
            return image;
        }

        /// <summary>A locked level's picture reads in greys, a little darker than the card's own.</summary>
        private Color Tint(Color c)
        {
            if (!locked) return c;
            float grey = (c.r * 0.3f + c.g * 0.59f + c.b * 0.11f) * 0.45f + 0.12f;
            return new Color(grey, grey, grey, c.a);
        }
    }
}
