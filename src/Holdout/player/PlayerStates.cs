namespace Holdout;

/// <summary>Base of the player's states.</summary>
public class BasePlayerState : State
{
    public PlayerController player;

    protected override void Awake()
    {
        base.Awake();
        var gm = GameManager.Instance;
        player = gm != null && gm.Player != null ? gm.Player : GetComponent<PlayerController>();
    }
}

/// <summary>The player's only state: keeps the idle trigger set.</summary>
public class PlayerIdleState : BasePlayerState
{
    public override void EnterState() { }

    public override void UpdateState() => player?.SetAnimationState("Idle");
}
