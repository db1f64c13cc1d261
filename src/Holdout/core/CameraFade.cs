using System.Collections;
using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A full-screen colour over the camera that fades in and out (level changes, the player's death). The overlay
/// is built on first use and rebuilt after a setting changed or its camera went away.
/// </summary>
public sealed class CameraFade : Singleton<CameraFade>
{
    public Color m_fadeColor = Color.Black;
    public float m_fadeDuration = 0.3f;

    private SceneObject m_canvasObject;
    private Canvas m_canvas;
    private Image m_image;
    private CanvasGroup m_canvasGroup;
    [Authored] private Transform m_cameraTransform;
    private bool m_dirty;
    // The fade that owns the overlay now; an older routine whose tween was replaced leaves the overlay alone.
    private Tween m_fade;

    public Color fadeColor
    {
        get => m_fadeColor;
        set { if (m_fadeColor != value) { m_fadeColor = value; m_dirty = true; } }
    }

    public float fadeDuration
    {
        get => m_fadeDuration;
        set { if (m_fadeDuration != value) { m_fadeDuration = value; m_dirty = true; } }
    }

    /// <summary>The camera the overlay hangs on; the main camera's when none is set.</summary>
    public Transform CameraTransform
    {
        get => m_cameraTransform.IsAlive() ? m_cameraTransform : Camera.main?.transform;
        set { if (!ReferenceEquals(m_cameraTransform, value)) { m_cameraTransform = value; m_dirty = true; } }
    }

    /// <summary>The overlay's current opacity, 0 when it does not exist.</summary>
    public float Alpha => m_canvasGroup.IsAlive() ? m_canvasGroup.alpha : 0f;

    /// <summary>The overlay exists and is shown.</summary>
    public bool IsShown => m_canvasObject.IsAlive() && m_canvasObject.ActiveSelf;

    public void SetDirty() => m_dirty = true;

    /// <summary>The overlay object, built when missing and rebuilt when a setting changed since it was built.</summary>
    public SceneObject GetCanvas()
    {
        if (m_canvasObject.IsAlive() && m_dirty)
        {
            var old = m_canvasObject;
            old.SetActive(false); // gone from the screen now, destroyed at the end of the frame
            Destroy(old);
            m_canvasObject = null;
        }
        if (m_canvasObject.IsAlive()) return m_canvasObject;

        m_dirty = false;
        var o = new SceneObject("CameraFade");
        o.SetActive(false);
        var parent = CameraTransform;
        if (parent != null) o.transform.SetParent(parent, false);
        o.transform.localPosition = new Vector3(0f, 0f, 1f);
        m_canvas = o.AddComponent<Canvas>();
        m_canvas.renderMode = RenderMode.ScreenSpaceOverlay; // no head-mounted display on this platform
        m_canvas.sortingOrder = 1000;
        var rect = o.GetComponent<RectTransform>();
        rect.sizeDelta = new Vector2(10f, 10f);
        m_image = o.AddComponent<Image>();
        m_image.color = m_fadeColor;
        m_canvasGroup = o.AddComponent<CanvasGroup>();
        m_canvasGroup.alpha = 0f;
        m_canvasObject = o;
        return o;
    }

    /// <summary>Covers the screen over <paramref name="duration"/> seconds (the fade duration when negative).</summary>
    public IEnumerator FadeOut(float duration = -1f) => Fade(0f, 1f, duration, hideAtEnd: false);

    /// <summary>Uncovers the screen over <paramref name="duration"/> seconds (the fade duration when negative), then hides the overlay.</summary>
    public IEnumerator FadeIn(float duration = -1f) => Fade(1f, 0f, duration, hideAtEnd: true);

    private IEnumerator Fade(float from, float to, float duration, bool hideAtEnd)
    {
        var overlay = GetCanvas();
        overlay.SetActive(true);
        if (duration < 0f) duration = m_fadeDuration;
        var group = m_canvasGroup;
        m_fade?.Kill();
        group.alpha = from;
        if (duration > 0f)
        {
            var tween = Tweens.Fade(group, to, duration).SetTarget(group);
            m_fade = tween;
            yield return tween.WaitForCompletion();
            // A later fade took over the overlay: its routine decides what happens to it.
            if (!ReferenceEquals(m_fade, tween)) yield break;
            m_fade = null;
        }
        else m_fade = null;
        if (!group.IsAlive()) yield break;
        group.alpha = to;
        if (hideAtEnd && overlay.IsAlive()) overlay.SetActive(false);
    }
}
