using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Levels;

/// <summary>The level cards of the map: each level's card shows a picture of what the level is.</summary>
public class MapCardTests
{
    private static string Picture(Transform card)
    {
        var picture = card.Find("Picture");
        Assert.NotNull(picture);
        return string.Join(";", picture.gameObject.GetComponentsInChildren<Image>(true)
            .Select(i => $"{i.gameObject.name} {i.color.r:0.00},{i.color.g:0.00},{i.color.b:0.00}"));
    }

    [Fact]
    public void EachLevelsCardShowsItsOwnPictureGreyedWhileLocked()
    {
        using var host = new HeadlessHost(seed: 1);
        var root = SceneObject.Create("Root");
        var popup = MapTemplate.Build(MapTemplate.Canvas(root.transform), new[] { "Holdout", "Harbour", "Elsewhere" });
        var cards = Enumerable.Range(0, 3).Select(i => popup.levels.GetChild(i)).ToArray();
        string camp = Picture(cards[0].Find("Unlocked")), harbour = Picture(cards[1].Find("Unlocked"));
        Assert.NotEqual(camp, harbour);
        Assert.Contains("Shop", camp);
        Assert.Contains("Lighthouse", harbour);
        // A level with no picture of its own still gets one (the field of tiles), not another level's.
        var other = Picture(cards[2].Find("Unlocked"));
        Assert.DoesNotContain("Shop", other);
        Assert.DoesNotContain("Lighthouse", other);
        // Locked, the same picture in greys.
        foreach (var card in cards.Take(2))
        {
            var locked = card.Find("Locked/Picture").gameObject.GetComponentsInChildren<Image>(true);
            Assert.Equal(card.Find("Unlocked/Picture").gameObject.GetComponentsInChildren<Image>(true).Length, locked.Length);
            Assert.All(locked, i => Assert.True(i.color.r == i.color.g && i.color.g == i.color.b, $"{i.gameObject.name} is {i.color} on a locked card"));
        }
    }
}
