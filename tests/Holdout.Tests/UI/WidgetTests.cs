/*
 * Tests toggles, sliders, input fields and canvas groups through simulated input, as a user would
 * work them. Each test builds its widget on a 1080 × 1920 overlay at scale 1, feeds pointer or key
 * input with host steps in between, then checks the widget's state, the change events it raised
 * and what ends up in the draw list. The helpers below build a slider, type text and look a
 * graphic up in the draw list.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.UI;

public class WidgetTests
{
    public WidgetTests() => Log.ToStandardError = false;

    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void ToggleFlipsOnClickShowsItsMarkAndKeepsOneOnInAGroup()
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        var canvas = UiScene.Overlay();
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        Toggle Make(string name, float x, bool on)
        {
            var t = UiScene.Add<Toggle>(canvas, name, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(100, 100));
            t.gameObject.AddComponent<Image>();
            t.isOn = on;
            t.group = group;
            t.graphic = UiScene.Add<Image>(t, "mark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));
            // The mark lies over the toggle's own image; without this it would be the topmost hit
            // in the middle.
            t.graphic.raycastTarget = false;
            return t;
        }
        var a = Make("a", -200, true);
        var b = Make("b", 200, false);
        // Listening starts after the setup, so the initial values do not show up among the
        // changes.
        var changes = new List<string>();
        a.onValueChanged.AddListener(v => changes.Add($"a {v}"));
        b.onValueChanged.AddListener(v => changes.Add($"b {v}"));
        host.Step();
        Assert.True(Drawn(host, a.graphic));
        Assert.False(Drawn(host, b.graphic));

        // b is centred at 540 + 200 = 740.
        UiScene.Click(host, Centre + new Vector2(200, 0));
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        // The group switches the old toggle off before the new one reports that it is on.
        Assert.Equal(new[] { "a False", "b True" }, changes);
        Assert.False(Drawn(host, a.graphic));
        Assert.True(Drawn(host, b.graphic));

        // Clicking the only toggle that is on leaves it on: the group never has none on.
        changes.Clear();
        UiScene.Click(host, Centre + new Vector2(200, 0));
        Assert.True(b.isOn);
        Assert.Empty(changes);

        // Without a group a click turns it off; setting without notify stays quiet.
        b.group = null;
        UiScene.Click(host, Centre + new Vector2(200, 0));
        Assert.False(b.isOn);
        Assert.Equal(new[] { "b False" }, changes);
        b.SetIsOnWithoutNotify(true);
        Assert.True(b.isOn);
        // Still only the "b False" from the click: the quiet setter added nothing.
        Assert.Single(changes);
    }

    /// <summary>
    /// Searches the draw lists of all canvases for the graphic itself, so a hidden mark counts as
    /// not drawn even though its object still exists.
    /// </summary>
    private static bool Drawn(HeadlessHost host, Graphic g)
    {
        foreach (var list in host.World.Interface.GetDrawList())
            foreach (ref readonly var item in list.Items)
                if (item.graphic == g) return true;
        return false;
    }

    // A slider 400 units wide at the screen centre (scale 1): its left end at x 340, its right end at x 740.
    private static Slider MakeSlider(Canvas canvas, float min, float max, bool whole)
    {
        var s = UiScene.Add<Slider>(canvas, "slider", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
        s.gameObject.AddComponent<Image>();
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        // The fill is wired after the value is set, as content often does: it must still show the value.
        var fill = UiScene.Rect(s, "fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.Stretch();
        // The fill takes no hits, so presses reach the slider's own image.
        fill.gameObject.AddComponent<Image>().raycastTarget = false;
        s.fillRect = fill;
        return s;
    }

    /// <summary>
    /// The value comes from the pointer's share of the 400 px width: x 440 gives (440 - 340) / 400
    /// = 0.25, which is 2.5 on a range of 0 to 10. It must become 3, whereas MathF.Round by default
    /// would give 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 440f, 0.25f)]
    [InlineData(0f, 10f, true, 440f, 3f)]     // 2.5 rounds to a whole number
    [InlineData(-1f, 1f, false, 900f, 1f)]    // past the end: clamped
    [InlineData(0f, 100f, false, 340f, 0f)]
    public void SliderTakesTheValueUnderThePress(float min, float max, bool whole, float x, float expected)
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        var canvas = UiScene.Overlay();
        var s = MakeSlider(canvas, min, max, whole);
        host.Step();
        // A press has to land on the slider to take hold, so for x 900 it starts at 739, just
        // inside the right end, and the move afterwards leaves the slider.
        host.PointerDown(new Vector2(MathF.Min(x, 739), 960));
        host.Step();
        if (x > 739) { host.PointerMove(new Vector2(x, 960)); host.Step(); } // dragged past the end
        host.PointerUp();
        host.Step();
        Assert.Equal(expected, s.value, 3);
    }

    [Fact]
    public void SliderDragFollowsThePointerAndMovesTheFill()
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        var canvas = UiScene.Overlay();
        var s = MakeSlider(canvas, 0, 1, false);
        var values = new List<float>();
        s.onValueChanged.AddListener(values.Add);
        host.Step();
        // At the minimum value the fill is wired but has no width.
        Assert.Equal(0f, s.fillRect.WorldRect.width);
        // The moves stop at x 440, 540 and 640, a quarter of the width apart. The press at 340
        // gives 0, which is already the value, so it raises no event.
        host.Drag(new Vector2(340, 960), new Vector2(640, 960), 3);
        host.PointerUp();
        host.Step();
        Assert.Equal(0.75f, s.value, 3);
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f }, values.Select(v => MathF.Round(v, 3)));
        // Three quarters of 400 px is 300, measured from the left end at 340.
        UiScene.AssertRect(new Rect(340, 940, 300, 40), s.fillRect.WorldRect);

        // Values set from code are clamped to the range as well.
        s.value = 7f;
        Assert.Equal(1f, s.value);
        Assert.Equal(1f, s.normalizedValue);
    }

    [Fact]
    public void InputFieldTakesTypingOnlyWhileFocused()
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        var canvas = UiScene.Overlay();
        var field = UiScene.Add<InputField>(canvas, "field", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 80));
        field.gameObject.AddComponent<Image>();
        field.textComponent = UiScene.Fill(field, "text").gameObject.AddComponent<Text>();
        var hint = UiScene.Add<Text>(field, "hint", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 80));
        hint.text = "Amount";
        field.placeholder = hint;
        field.characterLimit = 5;
        field.contentType = InputField.ContentType.IntegerNumber;
        var changed = new List<string>();
        var ended = new List<string>();
        field.onValueChanged.AddListener(changed.Add);
        field.onEndEdit.AddListener(ended.Add);
        host.Step();

        // Characters typed without focus must be dropped, not kept for when the field gains it.
        Type(host, "12");
        Assert.Equal("", field.text); // not focused yet

        UiScene.Click(host, Centre);
        Assert.True(field.isFocused);
        Assert.True(host.World.Interface.IsTextInputFocused);
        Type(host, "1a2345678");
        Assert.Equal("12345", field.text);  // letters dropped, cut at the limit
        Assert.Equal("12345", field.textComponent.text);
        // The placeholder hides as soon as there is text.
        Assert.False(hint.enabled);
        host.KeyDown(Key.Backspace); host.Step(); host.KeyUp(Key.Backspace); host.Step();
        Assert.Equal("1234", field.text);
        host.KeyDown(Key.Enter); host.Step(); host.KeyUp(Key.Enter); host.Step();
        Assert.False(field.isFocused);
        Assert.False(host.World.Interface.IsTextInputFocused);
        Assert.Equal(new[] { "1234" }, ended);
        // One event per accepted character, though all were typed in one step; the dropped letter
        // and the digits past the limit raise none. The last entry is the backspace.
        Assert.Equal(new[] { "1", "12", "123", "1234", "12345", "1234" }, changed);

        // Focus again, type, then press elsewhere: the edit ends with the text kept.
        UiScene.Click(host, Centre);
        // Typing goes on at the end of the kept text, so "1234" becomes "12349", exactly at the
        // limit of 5.
        Type(host, "9");
        UiScene.Click(host, new Vector2(50, 50));
        Assert.False(field.isFocused);
        Assert.Equal("12349", ended[^1]);

        // Escape puts back the text from when the field was focused.
        UiScene.Click(host, Centre);
        // Backspace first shortens the text to "1234", so that Escape has a change to undo.
        host.KeyDown(Key.Backspace); host.Step(); host.KeyUp(Key.Backspace);
        host.KeyDown(Key.Escape); host.Step(); host.KeyUp(Key.Escape); host.Step();
        Assert.Equal("12349", field.text);
        Assert.False(field.isFocused);
    }

    /// <summary>
    /// Queues all characters and steps once, so the field handles the whole string in a single
    /// frame.
    /// </summary>
    private static void Type(HeadlessHost host, string s)
    {
        foreach (var c in s) host.World.Input.AddTyped(c);
        host.Step();
    }

    [Fact]
    public void GroupAlphaMultipliesDownAndFadesLikeATweenTarget()
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        var canvas = UiScene.Overlay();
        var panel = UiScene.Fill(canvas, "panel");
        panel.color = new Color(1, 0, 0, 0.5f);
        var outer = panel.gameObject.AddComponent<CanvasGroup>();
        var label = UiScene.Add<Text>(panel, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60));
        var inner = label.gameObject.AddComponent<CanvasGroup>();
        // The fade goes in through the interface a tween would use; the alphas checked below show
        // that it reaches the group.
        IFadeTarget fade = outer;
        fade.Alpha = 0.5f;
        inner.alpha = 0.5f;
        host.Step();
        var items = host.World.Interface.GetDrawList()[0];
        Assert.Equal(2, items.Count);
        // The panel has 0.5 from its own colour times 0.5 from the outer group. The label has an
        // opaque colour but lies under both groups, so it gets 0.5 × 0.5 as well.
        Assert.Equal(0.25f, items[0].color.a, 4);
        Assert.Equal(0.25f, items[1].color.a, 4);

        // A fully faded group draws nothing but still catches the pointer, as a popup's overlay must.
        outer.alpha = 0f;
        host.Step();
        Assert.Equal(0, host.World.Interface.GetDrawList()[0].Count);
        Assert.True(GuiRaycast.PointOverGui(Centre, -1));
    }
}
