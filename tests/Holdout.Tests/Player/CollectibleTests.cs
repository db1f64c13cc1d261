/*
 * Checks how money leaves the player as coins, how coins and the chest are collected, and how a
 * flight between two transforms is eased. The coin and chest tests act on the level of a fresh
 * PlaygroundDriver, while the flight tests use a bare HeadlessHost with objects of their own.
 * Nothing moves until the host is stepped, so a test acts, steps, and then reads the world.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Player;

public class CollectibleTests
{
    /// <summary>
    /// 250 is expected as two 100s, four 10s and ten 1s: the last 10 is broken into ones, as in the
    /// row for 10 alone. A fractional or infinite amount comes out as a single piece.
    /// </summary>
    [Theory]
    [InlineData(7f, new[] { 1f, 1f, 1f, 1f, 1f, 1f, 1f })]
    [InlineData(10f, new[] { 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f })]
    [InlineData(11f, new[] { 10f, 1f })]
    [InlineData(250f, new[] { 100f, 100f, 10f, 10f, 10f, 10f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f })]
    [InlineData(12.5f, new[] { 12.5f })]
    [InlineData(3e9f, new[] { 1e9f, 1e9f, 1e9f })]
    [InlineData(float.PositiveInfinity, new[] { float.PositiveInfinity })]
    public void AnAmountIsThrownOutInCoinSizedPieces(float amount, float[] pieces)
    {
        using var d = new PlaygroundDriver();
        var launcher = d.Player.GetComponentInChildren<LauncherCollectibleGenerator>();
        var thrown = new List<float>();
        int before = CollectibleController.collectibles.Count;
        launcher.GenerateAmount(new Amount(d.Level.moneyData, amount));
        // One frame per piece plus three to spare, so 19 frames for the 16 pieces of 250. The list
        // is rebuilt each frame, so the state after the last one is what gets compared.
        for (int i = 0; i < pieces.Length + 3; i++)
        {
            d.Host.Step();
            thrown.Clear();
            foreach (var c in d.World.FindAll<CollectibleController>())
                if (c.gameObject.name.StartsWith("Coin") && c.transform.parent == null) thrown.Add(c.amount.amount);
        }
        Assert.Equal(pieces.OrderBy(p => p), thrown.OrderBy(p => p));
    }

    [Fact]
    public void ASecondAmountDuringAThrowOnlyLengthensIt()
    {
        using var d = new PlaygroundDriver();
        var launcher = d.Player.GetComponentInChildren<LauncherCollectibleGenerator>();
        launcher.GenerateAmount(new Amount(d.Level.moneyData, 5f));
        // The second amount has to arrive while the first throw is still running, hence the short
        // wait. Losing either amount would leave 5 instead of 10.
        d.Host.Step(2);
        launcher.GenerateAmount(new Amount(d.Level.moneyData, 5f));
        d.Host.Step(15);
        float total = d.World.FindAll<CollectibleController>().Where(c => c.transform.parent == null && c.gameObject.name.StartsWith("Coin"))
            .Sum(c => c.amount.amount);
        Assert.Equal(10f, total);
    }

    [Fact]
    public void ABuyCoinIsNeverCollectedByTouchAndLandsAtItsTargetAfterAboutASecondAndAThird()
    {
        using var d = new PlaygroundDriver();
        var template = d.Player.GetComponentInChildren<LauncherCollectibleGenerator>().collectibleTemplate;
        var target = SceneObject.Create("Till", null, new Vector3(0f, 0.5f, 6f)).transform;
        // Right on the player: a receive coin would be collected, a buy coin must not.
        template.collectableType = CollectableType.buy;
        template.coinsTarget = target;
        var coin = EngineObject.Instantiate(template, d.PlayerPosition + new Vector3(0f, 0.2f, 0f), Quaternion.Identity);
        float money = d.Money;
        bool collected = false;
        coin.OnCollect += (_, _) => collected = true;
        // The checks at 1.2 s and 1.45 s bracket a landing expected at about 1.33 s.
        d.Host.StepSeconds(1.2f);
        Assert.True(coin.IsAlive());
        d.Host.StepSeconds(0.25f);
        Assert.True(coin.IsDestroyed, "the coin should be gone at its target by now");
        Assert.True(collected);
        // OnCollect has fired at the target, yet a buy coin adds nothing to the player's money.
        Assert.Equal(money, d.Money);
    }

    [Fact]
    public void AChestDoesNotSettleButIsCollectedAndPays()
    {
        using var d = new PlaygroundDriver();
        var chest = d.World.FindAll<CollectibleController>().Single(c => c.gameObject.name == "Chest");
        chest.transform.position += new Vector3(0f, 2f, 0f);
        float height = chest.transform.position.Y;
        d.Host.StepSeconds(1.5f);
        Assert.Equal(height, chest.transform.position.Y);
        float money = d.Money;
        chest.Collect(d.Player.transform);
        // The second call must not pay again: the total below allows for one ChestAmount.
        chest.Collect(d.Player.transform);
        d.Host.StepSeconds(1.2f);
        Assert.Equal(money + d.Level.ChestAmount, d.Money);
    }

    [Fact]
    public void AFlightLandsWhereAMovingTargetIsAtTheEnd()
    {
        using var host = new HeadlessHost();
        var item = new SceneObject("Box").transform;
        var from = SceneObject.Create("From", null, Vector3.Zero).transform;
        var to = SceneObject.Create("To", null, new Vector3(4f, 1f, 0f)).transform;
        var mover = to.gameObject.AddComponent<TestMover>();
        mover.velocity = new Vector3(0f, 0f, 3f);
        bool landed = false;
        GeneratorController.AnimateFromTo(item, from, to).OnComplete(() => landed = true);
        Assert.True(host.StepUntil(() => landed, 120));
        Assert.True(Vector3.Distance(item.position, to.position) < 0.05f, $"landed at {item.position}, target at {to.position}");
        // At 3 units a second, Z passes 1.5 after half a second. Without this check, a target that
        // stood still would satisfy the distance check too.
        Assert.True(to.position.Z > 1.5f, "the target should have moved away from where it started");
    }

    [Fact]
    public void AFlightLeavesQuicklyAndSlowsIntoItsLanding()
    {
        using var host = new HeadlessHost();
        var item = new SceneObject("Box").transform;
        var from = SceneObject.Create("From", null, Vector3.Zero).transform;
        var to = SceneObject.Create("To", null, new Vector3(4f, 0f, 0f)).transform;
        GeneratorController.AnimateFromTo(item, from, to);
        // Linear motion would be at 0.5 here, and so would a symmetric ease in and out by itself,
        // so the lower bound of 0.8 rules out both.
        host.StepSeconds(GeneratorController.FlightTime / 2f);
        // Half the time gone: the eased clock is at 3/4, and x (in and out) is 7/8 of the way there.
        Assert.InRange(item.position.X / 4f, 0.8f, 0.95f);
    }

    private sealed class TestMover : Behaviour
    {
        public Vector3 velocity;
        protected internal override void Update() => transform.position += velocity * Time.deltaTime;
    }
}
