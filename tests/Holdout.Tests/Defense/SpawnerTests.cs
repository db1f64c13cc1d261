/*
 * Pins down when a Spawner brings in its pack, by moving the player along Z and stepping the host.
 * The units are counted as children of the spawner, while currentUnitsCount is the spawner's own
 * tally, which the first test overwrites to stand for deaths. The units themselves stay, so a
 * refill shows as a rise from 3 children to 6.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.Defense;

public class SpawnerTests
{
    [Fact]
    public void APackIsRefilledWholeOnlyOnceAllOfItHasGoneAndWhileThePlayerIsAtMiddleDistance()
    {
        using var f = new DefenseFixture();
        var unit = SceneObject.CreateTemplate("Unit");
        var spawner = SceneObject.Create("Spawner", null, new Vector3(0f, 0f, 0f)).AddComponent<Spawner>();
        spawner.unitTemplate = unit;
        spawner.totalUnitsCount = 3;
        spawner.radius = 2f;
        spawner.yPos = 0;
        int Units() => spawner.transform.childCount;

        // Near at the start: the first pack comes at once.
        f.Player.transform.position = new Vector3(0f, 0f, 10f);
        f.Host.Step();
        Assert.Equal(3, Units());
        Assert.Equal(3, spawner.currentUnitsCount);
        foreach (var t in Enumerable.Range(0, 3).Select(spawner.transform.GetChild))
            Assert.True(Vector3.Distance(t.position, Vector3.Zero) <= 2.01f && t.position.Y == 0f);

        // One unit left: no pack, wherever the player is.
        spawner.currentUnitsCount = 1;
        f.Player.transform.position = new Vector3(0f, 0f, 20f);
        f.Host.Step(3);
        Assert.Equal(3, Units());

        // All gone: not while the player is too near or too far …
        spawner.currentUnitsCount = 0;
        // The spawner stands at the origin, so z is the distance. 15 and 35 are tried too: a pack
        // is refilled only strictly between them.
        foreach (var z in new[] { 10f, 15f, 35f, 50f })
        {
            f.Player.transform.position = new Vector3(0f, 0f, z);
            f.Host.Step(2);
            Assert.Equal(3, Units());
        }
        // … but at once between 15 and 35.
        f.Player.transform.position = new Vector3(0f, 0f, 16f);
        f.Host.Step();
        Assert.Equal(6, Units());
        Assert.Equal(3, spawner.currentUnitsCount);
    }

    [Fact]
    public void AFarSpawnerWaitsForThePlayerToComeWithinItsMiddleDistance()
    {
        using var f = new DefenseFixture();
        // 60 is past the far limit of 35, so no first pack comes at once as it did at distance 10;
        // at 30 it does.
        f.Player.transform.position = new Vector3(0f, 0f, 60f);
        var spawner = new SceneObject("Spawner").AddComponent<Spawner>();
        spawner.unitTemplate = SceneObject.CreateTemplate("Unit");
        spawner.totalUnitsCount = 2;
        f.Host.Step(3);
        Assert.Equal(0, spawner.transform.childCount);
        f.Player.transform.position = new Vector3(0f, 0f, 30f);
        f.Host.Step();
        Assert.Equal(2, spawner.transform.childCount);
    }
}
