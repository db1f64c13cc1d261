using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>The door of a stage's exit: once its animator is in the state "Open", the panel sinks into the ground.</summary>
public class StageDoor : Behaviour
{
    public const string OpenState = "Open";

    public Animator animator;
    public Transform panel;
    public float sinkDepth = 3.2f;
    public float openSeconds = 1.2f;
    [RuntimeState] public bool opened;

    protected override void Update()
    {
        if (opened || animator == null || panel == null || !animator.IsInState(0, OpenState)) return;
        opened = true;
        panel.TweenLocalMoveY(panel.localPosition.Y - sinkDepth, openSeconds).SetEase(Ease.InOutQuad);
    }
}
