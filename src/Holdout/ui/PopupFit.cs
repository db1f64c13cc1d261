using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Keeps a popup's card inside the screen: a card taller or wider than the screen's canvas (a list of five upgrades
/// on a wide, low window) is scaled down, with its edge, until it fits with <see cref="margin"/> to spare on each
/// side; one that fits keeps its size.
/// </summary>
public sealed class PopupFit : Behaviour
{
    /// <summary>The rectangle the card must fit in: the popup's full-screen frame.</summary>
    public RectTransform area;
    /// <summary>What is scaled: the card and whatever frames it.</summary>
    public List<RectTransform> parts = new();
    /// <summary>The card's size at full scale, in canvas units.</summary>
    public Vector2 size;
    /// <summary>Room kept between the card and the screen's edges, in canvas units.</summary>
    public float margin = 40f;

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (area == null || size.X <= 0f || size.Y <= 0f) return;
        var room = area.rect.size - new Vector2(2f * margin);
        if (room.X <= 0f || room.Y <= 0f) return;
        float scale = MathF.Min(1f, MathF.Min(room.X / size.X, room.Y / size.Y));
        var wanted = new Vector3(scale, scale, 1f);
        foreach (var part in parts)
            if (part != null && part.transform.localScale != wanted) part.transform.localScale = wanted;
    }

    /// <summary>The scale the card is drawn at now.</summary>
    public float Scale => parts.Count > 0 && parts[0] != null ? parts[0].transform.localScale.X : 1f;
}
