using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A line at the top of the screen that names the tutorial's current step ("Walk to the coins"), so the arrow
/// comes with a word of what to do there. The step's object name is the line; the panel hides once the tutorial
/// is over.
/// </summary>
public sealed class TutorialHint : Behaviour
{
    public OnboardingManager manager;
    public SceneObject panel;
    public Text label;

    protected override void Update()
    {
        var step = manager != null && !manager.onBoardingComplete ? manager.CurrentAction : null;
        bool show = step != null;
        if (panel != null && panel.ActiveSelf != show) panel.SetActive(show);
        if (show && label != null && label.text != step.gameObject.name) label.text = step.gameObject.name;
    }
}
