using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>A short banner that celebrates a newly unlocked level, or the end of the last one.</summary>
public class LevelUnlockedPopup : Behaviour
{
    public bool visible = true;
    public Transform content;
    public Image image;
    public float hideDelay = 3f;
    /// <summary>The banner's words: the news of a level unlocked, or of the last level's end.</summary>
    public Text label;
    public string unlockedText = "NEW LEVEL UNLOCKED!";
    public string finishedText = "ALL LEVELS CLEARED!";

    protected override void Start()
    {
        if (content == null) return;
        content.gameObject.SetActive(true);
        content.localScale = Vector3.Zero;
    }

    public void Show() => Show(unlockedText);

    /// <summary>Shows the banner with the end of the last level as its news.</summary>
    public void ShowFinished() => Show(finishedText);

    private void Show(string words)
    {
        if (label != null && !string.IsNullOrEmpty(words)) label.text = words;
        Sound.Play(SoundCues.Stage);
        var s = Tweens.Sequence();
        s.AppendCallback(() =>
        {
            if (image != null) image.color = WithAlpha(image.color, 1f);
            if (content != null) content.localScale = Vector3.Zero;
        });
        if (content != null) s.Append(content.TweenScale(Vector3.One, 1f));
        s.AppendInterval(hideDelay);
        if (image != null) s.Append(Tweens.To(() => image.color.a, a => image.color = WithAlpha(image.color, a), 0f, 0.3f));
        // The banner leaves with its backdrop; left at full size it would stay on the screen for good.
        if (content != null)
        {
            if (image != null) s.Join(content.TweenScale(Vector3.Zero, 0.3f));
            else s.Append(content.TweenScale(Vector3.Zero, 0.3f));
        }
    }

    private static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);
}

/// <summary>A hook of the level content for a preview; it does nothing.</summary>
public class PreviewController : Behaviour
{
    public void Clear() { }
    public void Preview() { }
}

/// <summary>Turns some objects about their vertical axis and rebuilds navigation surfaces every frame.</summary>
public class NavigationBaker : Behaviour
{
    public const float DegreesPerSecond = 50f;
    public NavMeshSurface[] surfaces = Array.Empty<NavMeshSurface>();
    public Transform[] objectsToRotate = Array.Empty<Transform>();

    protected override void Update()
    {
        for (int i = 0; i < objectsToRotate.Length; i++)
        {
            var t = objectsToRotate[i];
            if (t == null) continue;
            t.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Time.deltaTime * MathF.PI / 180f);
        }
        for (int i = 0; i < surfaces.Length; i++) surfaces[i]?.BuildNavMesh();
    }
}
