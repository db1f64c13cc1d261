using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// The sound row of the settings: "Sound", a volume slider and a "Mute" switch, 760 × 170 canvas units, anchored
/// at its parent's centre (move it with its rectangle's anchored position).
/// </summary>
public static class SoundSettingsTemplate
{
    public static readonly Vector2 Size = new(760f, 170f);

    public static SceneObject Build(Transform parent)
    {
        var row = SceneObject.Create("Sound Settings", parent);
        var rr = RectTransform.Of(row);
        rr.anchorMin = rr.anchorMax = new Vector2(0.5f, 0.5f);
        rr.sizeDelta = Size;

        var title = SceneObject.Create("Title", row.transform).AddComponent<Text>();
        title.text = "Sound";
        title.fontSize = 44f;
        title.bold = true;
        title.color = Color.White;
        title.alignment = TextAnchor.MiddleLeft;
        title.raycastTarget = false;
        var tr = title.GetComponent<RectTransform>();
        tr.anchorMin = new Vector2(0f, 1f);
        tr.anchorMax = new Vector2(1f, 1f);
        tr.pivot = new Vector2(0.5f, 1f);
        tr.sizeDelta = new Vector2(0f, 60f);

        BuildSlider(row.transform);
        BuildMute(row.transform);
        return row;
    }

    private static void BuildSlider(Transform row)
    {
        var o = SceneObject.Create("Volume", row);
        var r = RectTransform.Of(o);
        r.anchorMin = new Vector2(0f, 0f);
        r.anchorMax = new Vector2(0f, 0f);
        r.pivot = new Vector2(0f, 0f);
        r.anchoredPosition = new Vector2(0f, 10f);
        r.sizeDelta = new Vector2(500f, 80f);

        // The track is the hit area; the fill and the handle follow the value.
        var track = o.AddComponent<Image>();
        track.sprite = "bar";
        track.color = new Color(1f, 1f, 1f, 0.22f);
        var area = SceneObject.Create("Fill Area", o.transform);
        var ar = RectTransform.Of(area);
        ar.Stretch();
        ar.offsetMin = new Vector2(20f, 24f);
        ar.offsetMax = new Vector2(-20f, -24f);
        var fill = SceneObject.Create("Fill", area.transform).AddComponent<Image>();
        fill.sprite = "bar";
        fill.color = Color.FromHex("#F4C430");
        fill.raycastTarget = false;
        var fr = fill.GetComponent<RectTransform>();
        fr.Stretch();
        var handle = SceneObject.Create("Handle", area.transform).AddComponent<Image>();
        handle.sprite = "knob";
        handle.color = Color.White;
        handle.raycastTarget = false;
        var hr = handle.GetComponent<RectTransform>();
        hr.anchorMin = new Vector2(0f, 0.5f);
        hr.anchorMax = new Vector2(0f, 0.5f);
        hr.sizeDelta = new Vector2(64f, 64f);

        var slider = o.AddComponent<Slider>();
        slider.targetGraphic = track;
        slider.fillRect = fr;
        slider.handleRect = hr;
        o.AddComponent<SoundVolumeSlider>().slider = slider;
    }

    private static void BuildMute(Transform row)
    {
        var o = SceneObject.Create("Mute", row);
        var r = RectTransform.Of(o);
        r.anchorMin = new Vector2(1f, 0f);
        r.anchorMax = new Vector2(1f, 0f);
        r.pivot = new Vector2(1f, 0f);
        r.anchoredPosition = new Vector2(0f, 10f);
        r.sizeDelta = new Vector2(220f, 80f);

        var box = SceneObject.Create("Box", o.transform).AddComponent<Image>();
        box.sprite = "panel";
        box.color = new Color(1f, 1f, 1f, 0.22f);
        var br = box.GetComponent<RectTransform>();
        br.anchorMin = br.anchorMax = new Vector2(0f, 0.5f);
        br.pivot = new Vector2(0f, 0.5f);
        br.sizeDelta = new Vector2(72f, 72f);
        var check = SceneObject.Create("Check", box.transform).AddComponent<Image>();
        check.sprite = "check";
        check.color = Color.FromHex("#7CF29A");
        check.raycastTarget = false;
        var cr = check.GetComponent<RectTransform>();
        cr.Stretch();
        cr.offsetMin = new Vector2(10f, 10f);
        cr.offsetMax = new Vector2(-10f, -10f);

        var label = SceneObject.Create("Label", o.transform).AddComponent<Text>();
        label.text = "Mute";
        label.fontSize = 40f;
        label.color = Color.White;
        label.alignment = TextAnchor.MiddleLeft; // a press on the word works as well as one on the box
        var lr = label.GetComponent<RectTransform>();
        lr.Stretch();
        lr.offsetMin = new Vector2(90f, 0f);

        var toggle = o.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.graphic = check;
        toggle.isOn = false;
        o.AddComponent<SoundMuteToggle>().toggle = toggle;
    }
}
