using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// The sound rows of the settings card: "Sound" with an ON/OFF switch and "Volume" with a slider, each 640 × 140
/// canvas units like the card's other rows, 170 apart; a card grows by <see cref="RowsHeight"/> to hold them.
/// </summary>
public static class SoundSettingsTemplate
{
    public const float RowsHeight = 340f;

    /// <param name="top">Where the first row's top edge sits below the card's top edge (a negative y).</param>
    public static (SoundToggleButton toggle, SoundVolumeSlider slider) Build(Transform card, float top)
    {
        var soundRow = UiKit.Rect(card, "Sound", new Vector2(0.5f, 1f), new Vector2(0f, top), new Vector2(640f, 140f));
        Name(soundRow, "Sound");
        var toggle = Switch(soundRow);

        var volumeRow = UiKit.Rect(card, "Volume", new Vector2(0.5f, 1f), new Vector2(0f, top - 170f), new Vector2(640f, 140f));
        Name(volumeRow, "Volume");
        var slider = Slider(volumeRow);
        return (toggle, slider);
    }

    private static void Name(RectTransform row, string text)
    {
        var name = UiKit.Rect(row.transform, "Name", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(300f, 120f));
        UiKit.Label(name.transform, "Text", text, 56f, TextAnchor.MiddleLeft);
    }

    private static SoundToggleButton Switch(RectTransform row)
    {
        var button = UiKit.Button(row.transform, "Switch", "", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(260f, 120f), Color.White);
        var on = UiKit.Panel(button.transform, "On", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 120f), UiKit.Green);
        on.raycastTarget = false;
        UiKit.Label(on.transform, "Text", "ON", 54f);
        var off = UiKit.Panel(button.transform, "Off", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 120f), UiKit.Grey);
        off.raycastTarget = false;
        UiKit.Label(off.transform, "Text", "OFF", 54f);
        var toggle = button.gameObject.AddComponent<SoundToggleButton>();
        toggle.button = button;
        toggle.toggleOn = on;
        toggle.toggleOff = off;
        return toggle;
    }

    private static SoundVolumeSlider Slider(RectTransform row)
    {
        // The track is the hit area, a little taller than it looks; the fill and the knob follow the value.
        var hit = UiKit.Panel(row.transform, "Slider", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(340f, 110f), new Color(1f, 1f, 1f, 0f), "white");
        var track = UiKit.Panel(hit.transform, "Track", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340f, 34f), UiKit.Grey, "bar");
        track.raycastTarget = false;
        var area = UiKit.Rect(hit.transform, "Fill Area", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 34f));
        var fill = UiKit.Panel(area.transform, "Fill", new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero, Palette.Coin, "bar");
        fill.raycastTarget = false;
        var fr = fill.GetComponent<RectTransform>();
        fr.Stretch();
        fr.offsetMin = new Vector2(-20f, 0f); // under the knob's left half at the bottom of the range
        var knob = UiKit.Panel(area.transform, "Knob", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(72f, 72f), Color.White, "knob");
        knob.raycastTarget = false;
        var kr = knob.GetComponent<RectTransform>();
        kr.pivot = new Vector2(0.5f, 0.5f);

        var slider = hit.gameObject.AddComponent<Slider>();
        slider.targetGraphic = hit;
        slider.transition = Selectable.Transition.None;
        slider.fillRect = fr;
        slider.handleRect = kr;
        var volume = hit.gameObject.AddComponent<SoundVolumeSlider>();
        volume.slider = slider;
        return volume;
    }
}
