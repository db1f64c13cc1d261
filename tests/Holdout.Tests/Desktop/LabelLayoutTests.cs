using System.Numerics;
using Holdout.Content;
using Holdout.Desktop;
using Holdout.Runtime;
using Holdout.Tests.Persistence;
using Holdout.Tests.Player;

namespace Holdout.Tests.Desktop;

public class LabelLayoutTests
{
    // A window 400 x 800 with a counter at the top (x 100..300, y 20..80) and a button at the bottom (y 700..780).
    private static LabelLayout Layout()
    {
        var layout = new LabelLayout();
        layout.AddPanel(Rect.MinMaxRect(100f, 20f, 300f, 80f));
        layout.AddPanel(Rect.MinMaxRect(100f, 700f, 300f, 780f));
        return layout;
    }

    // Labels 80 x 20, centred on their point unless a panel is in the way.
    [Theory]
    [InlineData(200f, 50f, 84f)]     // behind the counter: just below it
    [InlineData(200f, 85f, 84f)]     // half behind its lower edge: the same
    [InlineData(200f, 300f, 290f)]   // clear of everything: where it belongs
    [InlineData(50f, 50f, 40f)]      // beside the counter: where it belongs
    [InlineData(200f, 720f, 676f)]   // behind the bottom button: just above it
    [InlineData(55f, 720f, 676f)]    // beside it a space off (5 px, as if one line with it): the same
    [InlineData(50f, 720f, 710f)]    // beside it with half its height between: where it belongs
    [InlineData(200f, 10f, 84f)]     // its point above the counter, in a strip too narrow for it: the same
    [InlineData(200f, -30f, 24f)]    // its point off the top: sliding out after it
    [InlineData(200f, -120f, -130f)] // ... and well off: where it belongs, off screen
    public void ALabelBehindAPanelMovesJustClearOfIt(float x, float y, float expectedTop)
    {
        var layout = Layout();
        layout.Add(0, new Vector2(x, y), new Vector2(80f, 20f));
        layout.Place(400f, 800f);
        Assert.Equal(expectedTop, layout.Entries[0].topLeft.Y, 3);
    }

    // A label floating over something at the window's top (a tower's LEVEL, its point 40 px above the window) reads
    // whole under the counter while the ground under it is on screen, and slides out after that ground.
    [Theory]
    [InlineData(60f, 84f, false)]    // the tower's foot on screen: read whole, just below the counter
    [InlineData(0f, 84f, false)]     // ... to the last
    [InlineData(-10f, 64f, true)]    // its foot gone too: sliding out after it, cut at the counter
    [InlineData(-60f, 4f, true)]     // well gone: after its own point, the nearer of the two
    public void ALabelOverAThingAtTheTopReadsWholeWhileTheThingShows(float footY, float expectedTop, bool cut)
    {
        var layout = Layout();
        layout.Add(0, new Vector2(200f, -40f), new Vector2(80f, 20f), 16f, footY);
        layout.Place(400f, 800f);
        Assert.Equal(expectedTop, layout.Entries[0].topLeft.Y, 3);
        Assert.Equal(cut ? 80f : float.NegativeInfinity, layout.Entries[0].clipTop);
    }

    // A label small enough for the margin above the counter (12 high in its 20) still goes below the counter, never
    // through it: the margin is no place to read it.
    [Theory]
    [InlineData(30f)]
    [InlineData(50f)]
    [InlineData(75f)]
    [InlineData(14f)]
    public void ASmallLabelBehindAPanelInTheTopRowGoesBelowIt(float y)
    {
        var layout = Layout();
        layout.Add(0, new Vector2(200f, y), new Vector2(40f, 12f));
        layout.Place(400f, 800f);
        Assert.Equal(84f, layout.Entries[0].topLeft.Y, 3);
    }

    // Two labels 80 x 20 with no panel about: the second, whose point is lower, goes just below the first when the
    // two would cover each other or sit on one row closer than half their height.
    [Theory]
    [InlineData(200f, 310f, 314f)]   // half over the first: just below it
    [InlineData(200f, 300f, 314f)]   // on the same point: the later one below
    [InlineData(285f, 300f, 314f)]   // beside it, 5 px off: read as one line, so below it too
    [InlineData(292f, 300f, 290f)]   // beside it with half its height between: where it belongs
    [InlineData(200f, 330f, 320f)]   // just clear below: where it belongs
    public void LabelsThatWouldCoverEachOtherStackInTheOrderOfTheirPoints(float x, float y, float expectedTop)
    {
        var layout = new LabelLayout();
        layout.Add(0, new Vector2(200f, 300f), new Vector2(80f, 20f)); // "STAFF", y 290..310
        layout.Add(1, new Vector2(x, y), new Vector2(80f, 20f));       // a shelf's "0/4"
        layout.Place(400f, 800f);
        Assert.Equal(290f, layout.Entries[0].topLeft.Y, 3);
        Assert.Equal(expectedTop, layout.Entries[1].topLeft.Y, 3);
        Assert.Equal(expectedTop != y - 10f, layout.Entries[1].moved);
    }

    // The tutorial arrow (40 wide, y 300..400) floats over the view: a label it would cover steps aside from it by the
    // least way that keeps it in the window.
    [Theory]
    [InlineData(180f, 190f, 350f, 96f, 340f)]   // its point left of the arrow's middle: to the left
    [InlineData(180f, 214f, 350f, 224f, 340f)]  // right of it: to the right
    [InlineData(180f, 200f, 302f, 160f, 276f)]  // across the arrow's top: up
    [InlineData(40f, 50f, 350f, 10f, 276f)]     // no room on the left (the window's edge): up, less than to the right
    [InlineData(180f, 100f, 350f, 60f, 340f)]   // clear of it: where it belongs
    public void ALabelUnderTheArrowStepsAsideTheShortestWay(float arrowLeft, float x, float y, float expectedLeft, float expectedTop)
    {
        var layout = new LabelLayout();
        layout.AddPanel(Rect.MinMaxRect(arrowLeft, 300f, arrowLeft + 40f, 400f), floating: true);
        layout.Add(0, new Vector2(x, y), new Vector2(80f, 20f));
        layout.Place(400f, 800f);
        Assert.Equal(new Vector2(expectedLeft, expectedTop), layout.Entries[0].topLeft);
    }

    [Theory]
    [InlineData(5f, 720f, 0f)]      // far off: not drawn
    [InlineData(9.5f, 720f, 16f)]   // a zone's name on a low landscape window: read at the smallest size
    [InlineData(20f, 720f, 20f)]    // big enough: as it is
    [InlineData(400f, 720f, 180f)]  // right in front of the camera: a quarter of the window at most
    public void LettersAreDrawnNoSmallerThanCanBeRead(float truePixels, float windowHeight, float expected)
    {
        Assert.Equal(expected, LabelLayout.LetterHeight(truePixels, windowHeight));
    }

    [Fact]
    public void TheLabelsOfOneThingKeepTheirOrderWhenMovedAndDoNotCoverEachOther()
    {
        var layout = Layout();
        layout.Add(7, new Vector2(200f, 72f), new Vector2(80f, 20f));   // "LEVEL 1", just under the counter's edge
        layout.Add(3, new Vector2(205f, 50f), new Vector2(100f, 20f));  // "NO AMMO" above it, behind the counter
        layout.Add(5, new Vector2(200f, 110f), new Vector2(80f, 20f));  // a third one further down, in the way of both
        layout.Place(400f, 800f);
        var byLabel = layout.Entries.ToArray().ToDictionary(e => e.label);
        Assert.Equal(84f, byLabel[3].topLeft.Y, 3);
        Assert.Equal(108f, byLabel[7].topLeft.Y, 3);
        Assert.Equal(132f, byLabel[5].topLeft.Y, 3);
    }

    [Fact]
    public void ALabelSentFurtherDownByAPanelOfItsOwnTakesTheOnesUnderItAlong()
    {
        // A button under the counter's right end (x 280..380, y 90..130) that only the wider label reaches.
        var layout = Layout();
        layout.AddPanel(Rect.MinMaxRect(280f, 90f, 380f, 130f));
        layout.Add(3, new Vector2(230f, 50f), new Vector2(120f, 20f)); // "NO AMMO", x 170..290
        layout.Add(7, new Vector2(220f, 72f), new Vector2(80f, 20f));  // "LEVEL 1", x 180..260
        layout.Place(400f, 800f);
        var byLabel = layout.Entries.ToArray().ToDictionary(e => e.label);
        Assert.Equal(134f, byLabel[3].topLeft.Y, 3);
        Assert.Equal(158f, byLabel[7].topLeft.Y, 3);
    }

    [Fact]
    public void ABoxAttachedToALabelMovesWithItAndPushesOnWhatItWouldCover()
    {
        var layout = Layout();
        layout.Add(3, new Vector2(200f, 50f), new Vector2(100f, 20f));            // "NO AMMO", behind the counter
        int level = layout.Add(7, new Vector2(200f, 72f), new Vector2(80f, 20f)); // "LEVEL 1" under it
        layout.Attach(level, Rect.MinMaxRect(160f, 84f, 240f, 96f));              // its bar, just under the label
        layout.Add(5, new Vector2(200f, 120f), new Vector2(80f, 20f));            // a label under the bar
        layout.Place(400f, 800f);
        var byLabel = layout.Entries.ToArray().ToDictionary(e => e.label);
        var group = byLabel[7];
        Assert.Equal(84f, byLabel[3].topLeft.Y, 3);
        Assert.Equal(new Vector2(160f, 108f), group.TextTopLeft);
        // The bar keeps its place under the label: moved by as much as the text.
        Assert.Equal(new Vector2(0f, 46f), group.Shift);
        Assert.Equal(96f + 46f, group.Bottom, 3);
        Assert.Equal(group.Bottom + LabelLayout.Gap, byLabel[5].topLeft.Y, 3);
    }

    // Seen from high above with the tower near the window's foot, LEVEL sits on its bar and its box reaches higher
    // than the NO AMMO over it: the two keep the order of their texts all the same.
    [Fact]
    public void ALabelOnItsBoxStaysUnderTheLabelAboveIt()
    {
        var layout = Layout();
        layout.Add(3, new Vector2(200f, 300f), new Vector2(100f, 20f));           // "NO AMMO", y 290..310
        int level = layout.Add(7, new Vector2(200f, 306f), new Vector2(80f, 20f)); // "LEVEL 1", its point just under
        layout.Attach(level, Rect.MinMaxRect(160f, 308f, 240f, 316f));             // its bar: the text sits on it, 288..308
        layout.Place(400f, 800f);
        var byLabel = layout.Entries.ToArray().ToDictionary(e => e.label);
        Assert.Equal(290f, byLabel[3].topLeft.Y, 3);
        Assert.Equal(310f + LabelLayout.Gap, byLabel[7].TextTopLeft.Y, 3);
    }

    // A price on its sign keeps its place: behind a panel at the window's edge (out of sight with its sign) or among
    // other labels, which keep off it instead. Only a panel with room on both sides (the hint line) moves it, a short way.
    [Theory]
    [InlineData(200f, 720f, 180f, 710f, 290f, 700f)]  // behind the bottom button: where it is, cut at its edge
    [InlineData(200f, 50f, 180f, 40f, 290f, -80f)]    // behind the counter: the same
    [InlineData(200f, 318f, 180f, 308f, 284f, 0f)]    // just under "NO AMMO": that one goes just above it
    [InlineData(200f, 590f, 180f, 576f, 290f, 0f)]    // touching the hint line from above: just above it
    public void APinnedLabelKeepsItsPlace(float x, float y, float expectedLeft, float expectedTop, float otherTop, float cutAt)
    {
        var layout = Layout();
        layout.AddPanel(Rect.MinMaxRect(50f, 600f, 350f, 640f));                // the hint line
        layout.Add(0, new Vector2(200f, 300f), new Vector2(100f, 20f));         // "NO AMMO", y 290..310
        layout.Add(1, new Vector2(x, y), new Vector2(40f, 20f), pinned: true); // the price
        layout.Add(2, new Vector2(200f, 322f), new Vector2(80f, 20f));          // "LEVEL 1", just under both
        layout.Place(400f, 800f);
        var byLabel = layout.Entries.ToArray().ToDictionary(e => e.label);
        Assert.Equal(new Vector2(expectedLeft, expectedTop), byLabel[1].topLeft);
        Assert.Equal(expectedTop != y - 10f, byLabel[1].moved);
        // A cut below is given as its row, one above as minus its row.
        Assert.Equal(cutAt > 0f ? cutAt : float.PositiveInfinity, byLabel[1].clipBottom);
        Assert.Equal(cutAt < 0f ? -cutAt : float.NegativeInfinity, byLabel[1].clipTop);
        Assert.Equal(otherTop, byLabel[0].topLeft.Y, 3);
        // The three never cover one another, and LEVEL stays under NO AMMO.
        var boxes = byLabel.Values.Select(e => new Rect(e.topLeft, e.size)).ToArray();
        for (int i = 0; i < boxes.Length; i++)
            for (int j = i + 1; j < boxes.Length; j++) Assert.False(boxes[i].Overlaps(boxes[j]), $"{i} covers {j}");
        Assert.True(byLabel[2].topLeft.Y >= byLabel[0].Bottom + LabelLayout.Gap);
    }

    // A price at the window's side reads whole while its point is on screen and is gone once the point has left:
    // its last digits alone would read as another price ("50" for "250").
    [Theory]
    [InlineData(10f, 4f, false)]     // its point just inside: whole, at the window's margin
    [InlineData(-5f, 4f, true)]      // its point just outside: not drawn
    [InlineData(395f, 356f, false)]  // the same on the right
    [InlineData(405f, 356f, true)]
    public void APinnedPriceAtTheWindowsSideIsWholeOrNotShown(float x, float expectedLeft, bool hidden)
    {
        var layout = new LabelLayout();
        layout.Add(0, new Vector2(x, 300f), new Vector2(40f, 20f), pinned: true);
        layout.Add(1, new Vector2(x, 310f), new Vector2(40f, 20f));  // a label just under it, kept off it only when it shows
        layout.Place(400f, 800f);
        Assert.Equal(hidden, layout.Entries[0].hidden);
        if (!hidden) Assert.Equal(expectedLeft, layout.Entries[0].topLeft.X, 3);
        Assert.Equal(hidden ? 300f : 314f, layout.Entries[1].topLeft.Y, 3);
    }

    [Fact]
    public void ALabelWithItsBoxClearOfThePanelsStaysPut()
    {
        var layout = Layout();
        int level = layout.Add(0, new Vector2(200f, 300f), new Vector2(80f, 20f));
        layout.Attach(level, Rect.MinMaxRect(150f, 312f, 250f, 324f));
        layout.Place(400f, 800f);
        var e = layout.Entries[0];
        Assert.Equal(Vector2.Zero, e.Shift);
        Assert.Equal(new Vector2(160f, 290f), e.TextTopLeft);
        Assert.Equal(new Rect(150f, 290f, 100f, 34f), new Rect(e.topLeft, e.size));
    }

    [Fact]
    public void ALabelCloserToItsBoxThanItIsTallSitsOnTheBox()
    {
        var layout = Layout();
        // The label's lower half would cover the top of its bar.
        int level = layout.Add(0, new Vector2(200f, 300f), new Vector2(80f, 20f));
        layout.Attach(level, Rect.MinMaxRect(150f, 302f, 250f, 314f));
        layout.Place(400f, 800f);
        var e = layout.Entries[0];
        Assert.Equal(new Vector2(160f, 282f), e.TextTopLeft);
        Assert.Equal(Vector2.Zero, e.Shift);
        Assert.Equal(new Rect(150f, 282f, 100f, 32f), new Rect(e.topLeft, e.size));
    }

    // A hint line across the lower half (y 600..640) with room above and below it: a label goes to the side its point
    // is on, and passes through as the point crosses the line.
    [Theory]
    [InlineData(700f, 690f)]   // well below: where it belongs
    [InlineData(650f, 644f)]   // just below, touching: just below it
    [InlineData(620f, 610f)]   // behind its middle: half way through
    [InlineData(590f, 576f)]   // just above: just above it
    [InlineData(500f, 490f)]   // well above: where it belongs
    public void ALabelByAPanelWithRoomOnBothSidesGoesToTheSideOfItsPoint(float y, float expectedTop)
    {
        var layout = new LabelLayout();
        layout.AddPanel(Rect.MinMaxRect(100f, 600f, 300f, 640f));
        layout.Add(0, new Vector2(200f, y), new Vector2(80f, 20f));
        layout.Place(400f, 800f);
        Assert.Equal(expectedTop, layout.Entries[0].topLeft.Y, 3);
    }

    [Fact]
    public void ALabelMovedUpBesideAnotherAtItsHeightSendsThatOneAboveIt()
    {
        var layout = new LabelLayout();
        layout.AddPanel(Rect.MinMaxRect(100f, 600f, 200f, 640f));
        layout.Add(0, new Vector2(150f, 600f), new Vector2(120f, 20f)); // behind the line's top edge: just above it
        layout.Add(1, new Vector2(252f, 588f), new Vector2(80f, 20f));  // beside the line, where that one goes, 2 px off it
        layout.Place(400f, 800f);
        Assert.Equal(576f, layout.Entries[0].topLeft.Y, 3);
        Assert.Equal(576f - LabelLayout.Gap - 20f, layout.Entries[1].topLeft.Y, 3);
    }

    [Fact]
    public void APanelStackedOnAnotherCountsAsOneWithIt()
    {
        // An upgrade button's level (y 676..700) sits on the button; a label whose point is behind the button goes
        // above both, not between them.
        var layout = Layout();
        layout.AddPanel(Rect.MinMaxRect(100f, 676f, 180f, 700f));
        layout.Add(0, new Vector2(140f, 730f), new Vector2(80f, 20f));
        layout.Place(400f, 800f);
        Assert.Equal(652f, layout.Entries[0].topLeft.Y, 3);
    }

    // Sliding out after its point, a label is cut where it passes behind the panel; one read whole is never cut.
    [Theory]
    [InlineData(200f, 820f, float.NegativeInfinity, 700f)]  // its point below the window: cut at the button's top
    [InlineData(200f, -30f, 80f, float.PositiveInfinity)]   // above the window: cut at the counter's bottom
    [InlineData(200f, 720f, float.NegativeInfinity, float.PositiveInfinity)] // behind the button, on screen: moved, whole
    [InlineData(200f, 300f, float.NegativeInfinity, float.PositiveInfinity)] // clear of everything
    [InlineData(30f, 820f, float.NegativeInfinity, float.PositiveInfinity)]  // past the edge beside the button: nothing to go behind
    public void ALabelSlidingOutBehindAPanelIsCutAtItsEdge(float x, float y, float clipTop, float clipBottom)
    {
        var layout = Layout();
        layout.Add(0, new Vector2(x, y), new Vector2(40f, 20f));
        layout.Place(400f, 800f);
        var e = layout.Entries[0];
        Assert.Equal(clipTop, e.clipTop);
        Assert.Equal(clipBottom, e.clipBottom);
    }

    [Fact]
    public void ALabelMovesSmoothlyAsItsPointCrossesThePanelsAndLeavesTheWindow()
    {
        var layout = new LabelLayout();
        float last = float.NaN;
        for (float y = 760f; y >= -400f; y -= 0.5f)
        {
            layout.Clear();
            layout.AddPanel(Rect.MinMaxRect(100f, 20f, 300f, 80f));
            layout.AddPanel(Rect.MinMaxRect(100f, 600f, 300f, 640f));
            // The ground under it 100 px lower, as under a tower's label.
            layout.Add(0, new Vector2(200f, y), new Vector2(80f, 20f), 16f, y + 100f);
            layout.Place(400f, 800f);
            float top = layout.Entries[0].topLeft.Y;
            // Never faster than the slide out, nor backwards.
            if (!float.IsNaN(last)) Assert.InRange(last - top, 0f, 0.5f * LabelLayout.SlideOut + 1e-3f);
            last = top;
        }
        Assert.Equal(-410f, last, 3);
    }

    /// <summary>
    /// Level 1 as a new game opens it, in the portrait windows the game is played in: the camp tower's labels sit
    /// high on the screen, where the money counter is. Laid out as the window draws them, no label whose point is on
    /// screen is left behind a panel of the head-up display.
    /// </summary>
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(540, 960, true)]    // with the CHEATS button under the level
    [InlineData(720, 1280, false)]
    [InlineData(1280, 720, false)]
    public void AtTheStartOfLevelOneNoWorldLabelHidesBehindTheHud(int width, int height, bool cheats)
    {
        using var folder = new TempDataFolder();
        using var d = new PlaygroundDriver(new MemoryPreferenceStore(), folder, beforeOpen: w =>
        {
            w.Screen.width = width;
            w.Screen.height = height;
            if (cheats) EconomyContent.EnableCheats();
        }, scene: GameScene.BuildIndex);
        // Past the camera's blend from the intro's shot to the player's.
        d.Host.Step(180);
        var panels = d.World.Enabled<LabelKeepOut>();
        var names = Enumerable.Range(0, panels.Count).Where(i => panels[i] != null).Select(i => panels[i].gameObject.name).ToList();
        foreach (var hud in new[] { "Money Counter", "Level Info", "Pause Button", "Map Button", "Hint Panel" }) Assert.Contains(hud, names);
        Assert.Equal(cheats, names.Contains("Open Cheats"));

        var frame = new LabelsOnScreen(d.World);
        var (layout, rects, labels) = (frame.layout, frame.panels, frame.labels);
        // The camp tower's level bar, drawn with its LEVEL label.
        var bar = d.World.Enabled<FollowsLabel>()[0];
        var barList = d.World.Interface.GetDrawList().First(list => list.canvas == bar.Canvas);
        var barBox = barList.Items.ToArray().Where(it => it.inWorld && it.kind == InterfaceDrawKind.Image).Select(it => it.bounds)
            .Aggregate((a, b) => Rect.MinMaxRect(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax)));
        int levelEntry = layout.Entries.ToArray().ToList().FindIndex(e => labels[e.label] == bar.label);
        Assert.True(levelEntry >= 0, "the tower's level label is laid out");
        var textSize = layout.Entries[levelEntry].size;
        layout.Attach(levelEntry, barBox);
        layout.Place(width, height);
        var group = layout.Entries[levelEntry];
        // The bar is drawn where its label went: under the text, across it, and clear of the panels.
        var movedBar = new Rect(barBox.position + group.Shift, barBox.size);
        Assert.True(movedBar.center.Y > group.TextTopLeft.Y + textSize.Y * 0.5f, $"{width}x{height}: the bar {movedBar} is not under its label");
        Assert.InRange(movedBar.center.X, group.TextTopLeft.X, group.TextTopLeft.X + textSize.X);
        foreach (var r in rects) Assert.False(movedBar.Overlaps(r), $"{width}x{height}: the tower's bar at {movedBar} is behind a panel at {r}");
        var noAmmo = layout.Entries.ToArray().Where(e => labels[e.label].DisplayText == "NO AMMO").ToList();
        // On a portrait window the tower's point is behind the money counter, which is what this is about.
        if (height > width) Assert.Contains(noAmmo, e => e.moved);
        else Assert.NotEmpty(noAmmo);
        var hint = Enumerable.Range(0, panels.Count).Select(i => panels[i]).First(p => p != null && p.gameObject.name == "Hint Panel").ScreenRect;
        foreach (var e in layout.Entries)
        {
            // Off screen a label slides out after its point; behind the hint line it passes from one side to the other.
            if (e.anchor.X < 0f || e.anchor.X > width || e.anchor.Y < 0f || e.anchor.Y > height || hint.Contains(e.anchor)) continue;
            var box = new Rect(e.topLeft, e.size);
            foreach (var r in rects)
                Assert.False(box.Overlaps(r), $"{width}x{height}: \"{labels[e.label].DisplayText}\" at {box} (point {e.anchor}) is behind a panel at {r}");
            // Nor does one cover another.
            foreach (var o in layout.Entries)
                if (o.label != e.label)
                    Assert.False(box.Overlaps(new Rect(o.topLeft, o.size)), $"{width}x{height}: \"{labels[e.label].DisplayText}\" at {box} covers \"{labels[o.label].DisplayText}\" at {new Rect(o.topLeft, o.size)}");
        }
    }

    /// <summary>
    /// The cake shop's floor holds many labels close together (the shelves' counts, the STAFF and COFFEE mats, the
    /// kitchen's names): walked through from the doors to the kitchen and back along the shelves, at every step no
    /// label whose point is on screen covers another.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void InTheCakeShopNoLabelCoversAnother(int width, int height)
    {
        using var d = new Holdout.Tests.Store.MallDriver();
        d.Host.World.Screen.width = width;
        d.Host.World.Screen.height = height;
        Assert.True(d.StopAt(d.Shop.JumpPosition, 0.4f, until: () => d.Player.jumping));
        Assert.True(d.Wait(() => !d.Player.jumping, 5f));
        // Up the middle to the kitchen, along it, back down and along the front of the shelves to the till.
        var path = new List<Vector3>();
        for (float z = -2f; z <= 12.5f; z += 1f) path.Add(new Vector3(0.75f, 0f, z));
        for (float x = 0.75f; x >= -6f; x -= 1f) path.Add(new Vector3(x, 0f, 12.5f));
        for (float x = -6f; x <= 0.75f; x += 1f) path.Add(new Vector3(x, 0f, 11.5f));
        for (float z = 11.5f; z >= 4.8f; z -= 1f) path.Add(new Vector3(0.75f, 0f, z));
        for (float x = 0.75f; x >= -6f; x -= 1f) path.Add(new Vector3(x, 0f, 4.8f));
        for (float x = -6f; x <= 6f; x += 1f) path.Add(new Vector3(x, 0f, 3.5f));
        foreach (var p in path)
        {
            d.WalkTo(p, 0.6f, 240);
            var frame = new LabelsOnScreen(d.Host.World);
            frame.layout.Place(width, height);
            Assert.Null(frame.FirstCover() is { } cover ? $"{width}x{height}, the player at {d.PlayerPosition}: {cover}" : null);
        }
    }

    /// <summary>
    /// A label whose point has left past the window's edge slides out behind the panel it was kept off: every panel
    /// of the head-up display is drawn opaque (the upgrade buttons greyed out for want of money included), so what
    /// slides behind one is hidden, not shown through it.
    /// </summary>
    [Fact]
    public void TheHudsPanelsHideWhatSlidesOutBehindThem()
    {
        using var folder = new TempDataFolder();
        using var d = new PlaygroundDriver(new MemoryPreferenceStore(), folder, beforeOpen: w =>
        {
            w.Screen.width = 540;
            w.Screen.height = 960;
            EconomyContent.EnableCheats();
        }, scene: GameScene.BuildIndex);
        d.Host.Step(180);
        var panels = d.World.Enabled<LabelKeepOut>();
        var faced = new List<string>();
        foreach (var list in d.World.Interface.GetDrawList())
            foreach (var item in list.Items.ToArray())
            {
                if (item.kind != InterfaceDrawKind.Image || item.graphic == null) continue;
                for (int p = 0; p < panels.Count; p++)
                {
                    var panel = panels[p];
                    if (panel == null || !item.graphic.transform.IsChildOf(panel.transform)) continue;
                    // The panel's face: the image that covers it.
                    var r = panel.ScreenRect;
                    if (item.bounds.width < r.width * 0.95f || item.bounds.height < r.height * 0.95f) continue;
                    Assert.True(item.color.a >= 0.999f, $"{panel.gameObject.name} is drawn with alpha {item.color.a}: a label behind it shows through");
                    faced.Add(panel.gameObject.name);
                }
            }
        foreach (var name in new[] { "Money Counter", "Level Info", "Pause Button", "Map Button", "Hint Panel", "Open Cheats", "CAPACITY Upgrade", "SPEED Upgrade" })
            Assert.Contains(name, faced);
    }
}
