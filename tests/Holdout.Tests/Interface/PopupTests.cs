/*
 * Exercises the popup base class through a headless host: showing, hiding, the fade, hit blocking,
 * the single instance and the level-up popup's effect on the level. Build makes a popup whose
 * close button sits at Middle, so a click there reaches the button while the popup blocks hits.
 * ProbePopup logs its hooks in a list that the first test also writes to from onHide, which puts
 * hooks and event in one order. State moves on as the host is stepped, so the assertions between
 * steps depend on how long the fade takes.
 */
using System.Numerics;
using Holdout.Runtime;
using Holdout.Tests.Economy;
using Holdout.Tests.UI;

namespace Holdout.Tests.Interface;

public class PopupTests
{
    public sealed class ProbePopup : PopupController<ProbePopup>
    {
        public readonly List<string> seen = new();
        protected override void OnWillShow() => seen.Add("will show");
        protected override void OnDidShow() => seen.Add("did show");
        protected override void OnWillHide() => seen.Add("will hide");
        protected override void OnDidHide() => seen.Add("did hide");
    }

    /// <summary>A full-window popup panel with a close button in its middle, on an overlay canvas.</summary>
    internal static T Build<T>(string name = "Popup") where T : PopupController<T>, new()
    {
        var canvas = UiScene.Overlay();
        // Built switched off, as content is, so the popup wakes with its references set.
        canvas.gameObject.SetActive(false);
        var panel = UiScene.Fill(canvas, name);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var close = UiScene.Add<Button>(panel, "Close", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        close.targetGraphic = close.gameObject.AddComponent<Image>();
        var popup = panel.gameObject.AddComponent<T>();
        popup.overlay = group;
        popup.closeButton = close;
        canvas.gameObject.SetActive(true);
        return popup;
    }

    private static readonly Vector2 Middle = new(270, 480);

    [Fact]
    public void APopupStartsHiddenFadesInTwiceWhenShownTwiceAndBlocksHitsUntilItsFadeOutEnds()
    {
        using var host = new HeadlessHost();
        var popup = Build<ProbePopup>();
        var shows = 0;
        var hides = 0;
        popup.onShow.AddListener(() => shows++);
        // The event goes into the same list as the hooks, so the later comparison proves it is
        // raised after OnDidHide.
        popup.onHide.AddListener(() => { hides++; popup.seen.Add("onHide"); });
        host.Step();
        Assert.Equal(0f, popup.overlay.alpha);
        Assert.False(popup.overlay.blocksRaycasts);
        Assert.Empty(popup.seen);
        Assert.Same(popup, ProbePopup.Instance);

        popup.Show();
        Assert.True(popup.overlay.blocksRaycasts);
        // 0.7 s outlasts the fade. After Hide, 0.3 s leaves it still running and a further 0.4 s
        // ends it, so a fade much shorter or longer breaks this test.
        host.StepSeconds(0.7f);
        Assert.Equal(1f, popup.overlay.alpha);
        // Showing a popup that is already open runs both hooks and raises onShow again; it is not
        // ignored.
        popup.Show();
        Assert.Equal(2, shows);
        host.StepSeconds(0.7f);
        Assert.Equal(new[] { "will show", "did show", "will show", "did show" }, popup.seen);

        popup.seen.Clear();
        popup.Hide();
        host.StepSeconds(0.3f);
        Assert.True(popup.overlay.blocksRaycasts, "a fading popup still blocks hits");
        Assert.True(GuiRaycast.PointOverGui(Middle, LayerMask.GetMask("UI")));
        host.StepSeconds(0.4f);
        Assert.False(popup.overlay.blocksRaycasts);
        Assert.False(GuiRaycast.PointOverGui(Middle, LayerMask.GetMask("UI")));
        Assert.Equal(new[] { "will hide", "did hide", "onHide" }, popup.seen);
        Assert.Equal(1, hides);
    }

    [Fact]
    public void ASecondPopupOfTheSameKindRemovesItselfAndTheCloseButtonFadesTheFirstOutWhileTheGameIsPaused()
    {
        using var host = new HeadlessHost();
        var first = Build<ProbePopup>("First");
        var second = Build<ProbePopup>("Second");
        // The instance is settled by waking order: First was activated before Second, so Second is
        // the one gone after this step.
        host.Step();
        Assert.True(second.gameObject.IsDestroyed);
        Assert.Same(first, ProbePopup.Instance);

        // With game time stopped, the fade can reach its end only on a clock that ignores
        // timeScale.
        host.World.Time.timeScale = 0f;
        first.Show();
        host.StepSeconds(0.7f);
        Assert.Equal(1f, first.overlay.alpha);
        UiScene.Click(host, Middle);
        host.StepSeconds(0.7f);
        Assert.Equal(0f, first.overlay.alpha);
    }

    [Fact]
    public void ClosingTheLevelUpPopupRaisesTheLevelOnceAtTheStartOfItsFade()
    {
        using var f = new EconomyFixture();
        var popup = Build<LevelUpPopup>();
        f.Activate();
        // Exactly one level's worth of experience is added, yet the level stays 0 while the popup
        // is open. Closing it is what raises the level.
        f.Idle.AddXp(f.Idle.CurrentLevelXp);
        popup.Show();
        f.Host.StepSeconds(0.7f);
        Assert.Equal(0, f.Idle.CurrentLevel);
        UiScene.Click(f.Host, Middle);
        Assert.Equal(1, f.Idle.CurrentLevel);
        Assert.True(popup.overlay.alpha > 0f, "the level rises as the fade begins");
        f.Host.StepSeconds(1f);
        UiScene.Click(f.Host, Middle); // the closed popup lets the press through: nothing more happens
        Assert.Equal(1, f.Idle.CurrentLevel);
    }
}
