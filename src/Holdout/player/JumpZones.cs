using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

public enum ColType
{
    Default = 0,
    Edit = 1,
}

/// <summary>Standing next to a building for the zone's timeout jumps the player onto its roof, once per stay.</summary>
public class BuildingJumpInteractionController : TimerInteractionController
{
    public Transform landingPos;
    public bool jumpDone;
    public BoxCollider interactionCol;
    public ColType colType;
    [RuntimeState] public Vector3 landingPosInitPos;

    protected override void Start()
    {
        base.Start();
        if (colType == ColType.Default)
        {
            interactionCol = gameObject.GetComponentInChildren<BoxCollider>(true);
            var parent = transform.parent;
            var building = parent != null ? parent.gameObject.GetComponentInChildren<BoxCollider>(true) : null;
            if (interactionCol != null && building != null && building != interactionCol)
                interactionCol.size = new Vector3(building.size.X + 3f, building.size.Y + 20f, building.size.Z + 3f);
        }
        if (landingPos != null) landingPosInitPos = landingPos.position;
    }

    protected override void OnInteractionBegin()
    {
        base.OnInteractionBegin();
        var player = ActorPlayer();
        if (player != null) player.currentBuilding = this;
        if (landingPos != null && currentActor != null)
        {
            var actor = currentActor.transform.position;
            var land = landingPos.position;
            landingPos.position = new Vector3((actor.X + land.X) * 0.5f, land.Y, (actor.Z + land.Z) * 0.5f);
        }
    }

    protected override void OnTimeout()
    {
        base.OnTimeout();
        if (jumpDone) return;
        ActorPlayer()?.JumpBuilding(landingPos);
        jumpDone = true;
    }

    protected override void OnInteractionEnd()
    {
        base.OnInteractionEnd();
        jumpDone = false;
        if (landingPos != null) landingPos.position = landingPosInitPos;
    }

    private PlayerController ActorPlayer()
        => currentActor != null ? currentActor.GetComponentInParent<PlayerController>(true) : null;
}

/// <summary>The mall entrance: jumps the player in once a mall collider has handed over a landing point.</summary>
public class BuildingMallJumpInteractionController : TimerInteractionController
{
    public bool jumpDone;
    public BoxCollider interactionCol1;
    public BoxCollider interactionCol2;
    public BoxCollider interactionCol3;
    public Transform landingPos;

    protected override void OnInteractionBegin()
    {
        base.OnInteractionBegin();
        // A player coming down on the mat from another jump (the way out of a shop lands by its way in) is not
        // thrown straight on: the mat does nothing until it is stepped off and on again.
        if (ActorPlayer() is { } player && (player.jumping || player.onBuilding)) jumpDone = true;
    }

    protected override void OnTimeout()
    {
        base.OnTimeout();
        var player = ActorPlayer();
        if (jumpDone || landingPos == null || player == null) return;
        if (player.jumping || player.onBuilding)
        {
            jumpDone = true;
            return;
        }
        player.JumpBuilding(landingPos);
        jumpDone = true;
    }

    private PlayerController ActorPlayer()
        => currentActor != null ? currentActor.GetComponentInParent<PlayerController>(true) : null;

    protected override void OnInteractionEnd()
    {
        base.OnInteractionEnd();
        jumpDone = false;
    }
}

/// <summary>A jetpack lying on the ground: standing on it swaps it for the worn one, once the cool-down allows.</summary>
public class JetPackInteractionController : TimerInteractionController
{
    public int jetPackId;

    protected override void OnTimeout()
    {
        base.OnTimeout();
        var gm = GameManager.Instance;
        var player = gm != null && gm.Player != null ? gm.Player : currentActor?.GetComponentInParent<PlayerController>(true);
        if (player == null || !player.canSwitchJetPakcs) return;
        player.SwitchJetpack(jetPackId, transform.position);
        Destroy(gameObject);
    }

    public void ResetInteraction() => interactable = true;
}
