using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Places a pack of units (zombies or survivors) round itself when the player is at a middle distance, and only
/// once every unit of the last pack has gone: units lower <see cref="currentUnitsCount"/> when they die or are taken.
/// </summary>
public class Spawner : Behaviour
{
    public const float FirstPackDistance = 25f;
    public const float RefillMinDistance = 15f;
    public const float RefillMaxDistance = 35f;

    public SceneObject unitTemplate;
    public int totalUnitsCount;
    [RuntimeState] public int currentUnitsCount;
    public float radius;
    public int yPos;
    [RuntimeState] public float DistanceFromPlayer;

    protected override void Start()
    {
        if (!TryMeasure()) return;
        if (DistanceFromPlayer < FirstPackDistance) CheckUnitsAmout();
    }

    protected override void Update()
    {
        if (!TryMeasure()) return;
        if (DistanceFromPlayer > RefillMinDistance && DistanceFromPlayer < RefillMaxDistance) CheckUnitsAmout();
    }

    private bool TryMeasure()
    {
        var player = GameManager.Instance?.Player;
        if (player == null) return false;
        DistanceFromPlayer = Vector3.Distance(player.transform.position, transform.position);
        return true;
    }

    /// <summary>Spawns a whole pack, only when none of the last one is left.</summary>
    public void CheckUnitsAmout()
    {
        if (currentUnitsCount > 0) return;
        for (int i = 0; i < totalUnitsCount; i++) InstantiateUnit();
    }

    public void InstantiateUnit()
    {
        if (unitTemplate == null) return;
        var at = transform.position + Rng.insideUnitSphere * radius;
        // PERF: units come from the object pool; a zombie of an earlier pack that has sunk away comes back reset.
        var unit = ObjectPool.Spawn(unitTemplate.transform, at, Quaternion.Identity, transform);
        var p = unit.position;
        unit.position = new Vector3(p.X, yPos, p.Z);
        currentUnitsCount++;
    }
}
