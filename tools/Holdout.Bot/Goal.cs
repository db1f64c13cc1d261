using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Bot;

/// <summary>
/// Something the bot is doing: a place to go (read again every frame, so it follows what moves), when it is done,
/// how long it may take, and whether to stand on the place once there (a zone works while the player stays in it).
/// </summary>
public sealed class Goal
{
    public string Name;
    /// <summary>Where to go now; null when there is nowhere to go any more (the goal ends).</summary>
    public Func<Vector3?> Where;
    public Func<bool> Done;
    /// <summary>How close counts as there.</summary>
    public float Within = 0.6f;
    /// <summary>
    /// A zone's volume (a trigger box): the player is there once well inside it, wherever in it, as a player walks
    /// onto a mat; <see cref="Where"/> is still where the walk aims (its middle). Null: within <see cref="Within"/>.
    /// </summary>
    public Transform Zone;
    public float MaxSeconds = 30f;
    /// <summary>Once there, how long standing with nothing happening (no box, survivor or coin moved) may go on without <see cref="Done"/> before the goal is dropped.</summary>
    public float DwellSeconds = 3f;
    /// <summary>A key under which a dropped goal is left alone for a while (a zone that takes nothing, a thing out of reach).</summary>
    public string Key;
    /// <summary>A purchase: a restart waits until it is over (a half-paid price is kept only while the game runs).</summary>
    public bool Paying;
    /// <summary>Dropped when a zombie comes near the place (running from them and waiting for them are not).</summary>
    public bool MindZombies = true;
    /// <summary>Waiting for the towers to shoot a pack down: nothing else was safe to do.</summary>
    public bool Waiting;

    /// <summary>On the way over the shop's front (to its jump first).</summary>
    public bool Crossing;
    public double OnPadSince = -1;

    public double StartedAt;
    public double ArrivedAt = -1;
    /// <summary>What the player carried and had when the zone last did something (boxes, survivors, money).</summary>
    public (int ammo, int survivors, float money) Work;
    public double LastProgressAt;
    public float BestDistance = float.MaxValue;

    public override string ToString() => Name;
}
