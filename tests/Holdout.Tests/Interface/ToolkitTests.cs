/*
 * Covers four interface building blocks: the two-column form layout, the box that takes its
 * preferred width, canvas states with and without a fade, and the module animator. Each test
 * builds a small scene in code, steps a headless host and reads the resulting rectangles, scales
 * or alphas. Layout results are read after two steps, and animations are sampled midway as well as
 * at the end.
 */
using System.Numerics;
using Holdout.Runtime;
using Holdout.Tests.UI;

namespace Holdout.Tests.Interface;

public class ToolkitTests
{
    [Fact]
    public void AFormPlacesLabelsAndFieldsInRowsAndAnOddLastLabelStandsAlone()
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        var canvas = UiScene.Overlay();
        var form = UiScene.Rect(canvas, "Form", new Vector2(0f, 1f), Vector2.Zero, new Vector2(1000f, 600f));
        var group = form.gameObject.AddComponent<FormLayoutGroup>();
        // The arguments are left, right, top and bottom, so the inner width is 1000 - 50 - 50 =
        // 900 and the first row starts at 20.
        group.padding = new RectOffset(50, 50, 20, 0);
        group.verticalGap = 10f;
        var children = new List<RectTransform>();
        for (int i = 0; i < 3; i++)
        {
            var c = UiScene.Rect(form, "Child " + i, new Vector2(0f, 1f), Vector2.Zero, new Vector2(100f, 80f));
            c.gameObject.AddComponent<LayoutElement>().preferredHeight = 80f;
            children.Add(c);
        }
        host.Step(2);
        // Inner width 900: labels 270 wide at 50, fields from 50 + 360 and 540 wide; rows 80 tall, 10 apart.
        var formRect = form.WorldRect;
        // Subtracting the form's corner makes the expected rectangles independent of where the
        // form lies on the canvas.
        Rect Local(RectTransform r) { var w = r.WorldRect; return new Rect(w.x - formRect.x, w.y - formRect.y, w.width, w.height); }
        UiScene.AssertRect(new Rect(50f, 20f, 270f, 80f), Local(children[0]));
        UiScene.AssertRect(new Rect(410f, 20f, 540f, 80f), Local(children[1]));
        UiScene.AssertRect(new Rect(50f, 110f, 270f, 80f), Local(children[2]));
        // Three children fill two rows, the last half empty: 2 × 80 for the rows, 10 for the gap
        // and 20 for the top padding make 190.
        Assert.Equal(2 * 80f + 10f + 20f, LayoutUtility.GetPreferredHeight(form));
    }

    [Fact]
    public void AHorizontalBoxTakesItsPreferredWidthUntilItIsSwitchedOff()
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        var canvas = UiScene.Overlay();
        var row = UiScene.Rect(canvas, "Row", new Vector2(0f, 1f), Vector2.Zero, new Vector2(50f, 100f));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        // With the group controlling widths, the cells count with their preferred 150 and not
        // their own 10, so the row becomes 2 × 150 = 300 wide.
        layout.childControlWidth = true;
        for (int i = 0; i < 2; i++)
            UiScene.Rect(row, "Cell " + i, new Vector2(0f, 1f), Vector2.Zero, new Vector2(10f, 10f)).gameObject.AddComponent<LayoutElement>().preferredWidth = 150f;
        var box = row.gameObject.AddComponent<HorizontalBox>();
        host.Step(2);
        Assert.Equal(300f, row.sizeDelta.X, 2);
        Assert.Equal(DrivenTransformProperties.SizeDeltaX, box.Driven);

        box.enabled = false;
        host.Step();
        Assert.Equal(DrivenTransformProperties.None, box.Driven);
        // This width survives the next steps only if the disabled box has let go of the property;
        // otherwise it would return to 300.
        row.sizeDelta = new Vector2(70f, 100f);
        host.Step(2);
        Assert.Equal(70f, row.sizeDelta.X);
    }

    [Fact]
    public void ACanvasStateShowsItsScreenAndAFadingOneFadesBackInFromWhereItWas()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("States");
        o.SetActive(false);
        var plain = SceneObject.Create("Plain Screen", o.transform);
        var plainState = o.AddComponent<BaseCanvasState>();
        plainState.canvas = plain;
        var faded = SceneObject.Create("Faded Screen", o.transform);
        RectTransform.Of(faded);
        var group = faded.AddComponent<CanvasGroup>();
        var fadeState = o.AddComponent<BaseCanvasState>();
        fadeState.canvas = faded;
        fadeState.transition = new FadeCanvasStateTransition { duration = 0.2f };
        // Waking the states hides both screens and sets the fading one's alpha to 0, so the
        // references must be set before this line.
        o.SetActive(true);
        Assert.False(plain.ActiveSelf);
        Assert.False(faded.ActiveSelf);
        Assert.Equal(0f, group.alpha);

        // Without a transition the switch is immediate, which is why no step comes between these
        // calls and their checks.
        plainState.EnterState();
        Assert.True(plain.ActiveSelf);
        plainState.ExitState();
        Assert.False(plain.ActiveSelf);

        fadeState.EnterState();
        host.StepSeconds(0.25f);
        Assert.Equal(1f, group.alpha);
        fadeState.ExitState();
        // Half of the 0.2 s fade leaves alpha near 0.5. The wide range below only makes sure that
        // the fade is interrupted partway.
        host.StepSeconds(0.1f);
        float midway = group.alpha;
        Assert.InRange(midway, 0.05f, 0.95f);
        fadeState.EnterState();
        host.Step();
        Assert.True(group.alpha >= midway, "the fade back in starts where the fade out was");
        // This wait also outlasts what was left of the interrupted fade-out, so a fade-out still
        // running would have hidden the screen by now.
        host.StepSeconds(0.3f);
        Assert.Equal(1f, group.alpha);
        Assert.True(faded.ActiveSelf, "the stopped fade-out must not hide the screen");
    }

    [Fact]
    public void AModuleAnimatorPlaysOnceAndAScaleAnimationIsDoneWhileItStillGrows()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Panel");
        // A scale other than one shows that the animation grows back to the object's own scale and
        // not to a fixed value of one.
        o.transform.localScale = new Vector3(2f);
        var animator = o.AddComponent<ModuleAnimator>();
        animator.animation = new ModuleScaleAnimation { duration = 1f };
        int done = 0;
        animator.onAnimationDone.AddListener(() => done++);
        animator.Init();
        animator.ResetAnimation();
        Assert.Equal(Vector3.Zero, o.transform.localScale);

        // Done is reported in the call itself, although growing takes a second. Code that waits
        // for onAnimationDone must not assume that the panel has reached its full size.
        animator.Animate();
        Assert.True(animator.IsDone);
        Assert.Equal(1, done);
        host.StepSeconds(0.5f);
        Assert.InRange(o.transform.localScale.X, 0.1f, 1.9f);
        // A second Animate without a reset is ignored: the count stays at 1 and the growth goes
        // on, reaching its end after 0.5 + 0.6 s.
        animator.Animate();
        Assert.Equal(1, done);
        host.StepSeconds(0.6f);
        Assert.Equal(new Vector3(2f), o.transform.localScale);

        // ResetState allows another run. Reversed, the animation ends at zero, and Complete jumps
        // there without a step. The done count goes from 1 to 3 over these calls, so listeners
        // must tolerate more than one call per run.
        animator.ResetState();
        animator.SetAnimationData("reverse", true);
        animator.Animate();
        animator.Complete();
        Assert.Equal(Vector3.Zero, o.transform.localScale);
        Assert.Equal(3, done);
    }
}
