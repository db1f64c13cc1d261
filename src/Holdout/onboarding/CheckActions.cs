using System.Globalization;
using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// The shape of the tutorial's check steps: test once when the step starts, then every frame until the
/// condition holds, and finish then. A condition already met finishes the step at once.
/// </summary>
public abstract class CheckOnboardingAction : OnboardingAction
{
    private bool check;

    public override void Execute()
    {
        base.Execute();
        if (!CheckState()) check = true;
    }

    protected override void Update()
    {
        if (check) CheckState();
    }

    protected abstract bool Condition();

    public virtual bool CheckState()
    {
        if (!Condition()) return false;
        check = false;
        ActionDone();
        return true;
    }
}

/// <summary>Finishes when a currency holds at least an amount.</summary>
public class CheckCurrencyOnboardingAction : CheckOnboardingAction
{
    public Amount amount;

    public override string Name => string.Format(CultureInfo.InvariantCulture, "Check Currency {0} {1}",
        amount?.amount ?? 0f, amount?.currencyData?.Title ?? "");

    public bool CheckCurrency() => CheckState();

    protected override bool Condition()
    {
        var currency = amount?.Currency;
        return currency != null && currency.Amount >= amount.amount;
    }
}

/// <summary>Finishes when the player stands within a distance of the step's target (height ignored).</summary>
public class ReachTargetOnboardingAction : CheckOnboardingAction
{
    public float distance = 1.5f;

    public override string Name => "Reach " + (target != null ? target.gameObject.name : targetId);

    protected override bool Condition()
    {
        var player = GameManager.Instance?.Player;
        var goal = Target;
        if (player == null || goal == null) return false;
        var d = player.transform.position - goal.position;
        return new Vector2(d.X, d.Z).Length() <= distance;
    }
}

/// <summary>Finishes when the player has jumped onto a building.</summary>
public class PlayerOnBuildingOnboardingAction : CheckOnboardingAction
{
    public override string Name => "Jump onto a building";

    protected override bool Condition()
    {
        var player = GameManager.Instance?.Player;
        return player != null && player.onBuilding && !player.jumping;
    }
}

/// <summary>Finishes when the player wears a given jetpack.</summary>
public class JetpackWornOnboardingAction : CheckOnboardingAction
{
    public int jetPackId = 1;

    public override string Name => "Wear jetpack " + (jetPackId + 1).ToString(CultureInfo.InvariantCulture);

    protected override bool Condition()
    {
        var player = GameManager.Instance?.Player;
        return player != null && player.currentJetPackId == jetPackId;
    }
}
