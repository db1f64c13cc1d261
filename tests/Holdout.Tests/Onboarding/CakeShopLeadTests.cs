using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Persistence;
using Holdout.Tests.Player;

namespace Holdout.Tests.Onboarding;

/// <summary>Level 1's cake shop leads a newcomer through its first round in the tutorial's hint line.</summary>
public class CakeShopLeadTests
{
    private static PlaygroundDriver Open(MemoryPreferenceStore prefs, TempDataFolder folder)
        => new(prefs, folder, scene: GameScene.BuildIndex);

    private static void Quit(PlaygroundDriver d)
    {
        d.Host.Step(2);
        GameApplication.NotifyQuit(d.World);
        TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
    }

    /// <summary>Puts the player on a spot and stands there until the lead moves on from <paramref name="hint"/>.</summary>
    private static void StandUntilPast(PlaygroundDriver d, TutorialHint hint, string line, Vector3 at, float seconds = 30f)
    {
        Assert.Equal(line, hint.label.text);
        Assert.True(hint.panel.ActiveInHierarchy, $"the hint line is hidden at '{line}'");
        d.Player.transform.position = at;
        Assert.True(d.Host.StepUntil(() => hint.label.text != line || !hint.panel.ActiveInHierarchy, (int)(60 * seconds)),
            $"still '{line}' with the player at {d.PlayerPosition}");
    }

    [Fact]
    public void TheShopsLeadWalksFromTheDoughToAHireAndResumesWhereItWasAfterARestart()
    {
        using var folder = new TempDataFolder();
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(OnboardingManager.ActionIndexKey, 99);
        using (var d = Open(prefs, folder))
        {
            var level = d.Level.Level;
            level.NextLevel();
            Assert.True(d.Host.StepUntil(() => level.currentLevel == 1 && level.transitionImage.color.a == 0f, 60 * 6), "the market never came");
            var tutorial = d.Level.onboarding;
            var hint = d.World.FindFirst<TutorialHint>();
            var lead = Assert.Single(tutorial.leads);
            d.Host.Step(5);
            // Out on the street the shop says nothing.
            Assert.False(hint.panel.ActiveInHierarchy, $"the line shows '{hint.label.text}' outside the shop");

            var market = level.levels[1];
            var bin = market.GetComponentInChildren<IngredientsController>();
            var oven = market.GetComponentInChildren<OvenController>();
            var counter = market.GetComponentInChildren<PickupController>();
            d.Player.transform.position = bin.GetInteractionPosition() + new Vector3(0f, 0f, -3f);
            d.Host.Step(3);
            StandUntilPast(d, hint, "Take dough from the bin", bin.GetInteractionPosition());
            Assert.True(tutorial.arrow.gameObject.ActiveInHierarchy, "no arrow in the shop");
            d.Host.StepSeconds(2f);
            StandUntilPast(d, hint, "Put the dough in the oven", oven.GetInteractionPosition());
            StandUntilPast(d, hint, "Take the cakes from the counter", counter.GetInteractionPosition());
            d.Host.StepSeconds(4f);
            // The arrow shows the open shelf with room, not the one the shop opens with cakes on.
            var shelf = market.GetComponentsInChildren<DisplayController>().First(s => s.Unlocked && s.stack.IsEmpty());
            var restock = StoreActors.InteractionPosition(shelf.Restock);
            Assert.Equal(restock, tutorial.Guide.Target.position);
            StandUntilPast(d, hint, "Put the cakes on a shelf", restock);
            Assert.Equal(4, lead.actionIndex);
            // The ground before the doors, which the shoppers come in over.
            market.GetComponentsInChildren<TileController>(true)
                .OrderBy(t => Vector3.Distance(t.transform.position, new Vector3(108f, 0f, 28f))).First().Unlock();
            Quit(d);
        }
        using (var d = Open(prefs, folder))
        {
            var level = d.Level.Level;
            Assert.Equal(1, level.currentLevel);
            var hint = d.World.FindFirst<TutorialHint>();
            var market = level.levels[1];
            var checkout = market.GetComponentInChildren<CheckoutController>();
            d.Player.transform.position = checkout.playerTrigger.position;
            d.Host.Step(3);
            // Back where it was: the shelf is empty again after the restart, but the lead does not start over.
            Assert.Equal("Stand at the till to serve the shopper", hint.label.text);
            var shelf = market.GetComponentsInChildren<DisplayController>().First(s => s.Unlocked);
            // Stock the shelf as a cook would, so a shopper comes; the player serves at the till.
            for (int i = 0; i < 3; i++) shelf.stack.Push(EngineObject.Instantiate(StoreItemTemplates.Product()));
            Assert.True(d.Host.StepUntil(() => hint.label.text == "Take the money at the till", 60 * 90), $"no shopper paid; the line reads '{hint.label.text}'");
            StandUntilPast(d, hint, "Take the money at the till", checkout.transform.Find("Money Zone").position);
            Assert.Equal("Hire staff on the STAFF mat", hint.label.text);
            var hire = checkout.GetComponentInChildren<StoreStaffController>(true).upgrade;
            d.Level.money.AddAmount(hire.GetPriceAtLevel(1));
            hire.Upgrade();
            Assert.True(d.Host.StepUntil(() => !hint.panel.ActiveInHierarchy, 60), $"the line still reads '{hint.label.text}'");
            Assert.True(d.World.FindFirst<OnboardingLead>().Done);
            Assert.False(d.Level.onboarding.arrow.gameObject.ActiveInHierarchy);
            Quit(d);
        }
    }
}
