namespace Holdout;

/// <summary>The names of the game's sound effects and its music loop, as the sound device knows them.</summary>
public static class SoundCues
{
    /// <summary>A coin or a pile of money collected.</summary>
    public const string Coin = "coin";
    /// <summary>An item handed to or taken from the player.</summary>
    public const string Handover = "handover";
    /// <summary>One step of money paid (into a tile, a station, an upgrade zone); repeats quickly.</summary>
    public const string Pay = "pay";
    /// <summary>Something bought or opened: a tile, an upgrade level.</summary>
    public const string Unlock = "unlock";
    public const string Shot = "shot";
    public const string Rocket = "rocket";
    public const string ZombieGroan = "zombie_groan";
    public const string ZombieDeath = "zombie_death";
    /// <summary>A new stage of the level reached.</summary>
    public const string Stage = "stage";
    public const string Button = "button";
    /// <summary>The player springs up onto a building.</summary>
    public const string Jump = "jump";
    /// <summary>The player is caught by a zombie.</summary>
    public const string PlayerDeath = "player_death";
    /// <summary>A customer has paid at a checkout.</summary>
    public const string Till = "till";
    /// <summary>The quiet loop under the game.</summary>
    public const string Music = "music";

    /// <summary>Every effect (not the music), for a device that prepares them all at start-up.</summary>
    public static readonly string[] Effects =
    {
        Coin, Handover, Pay, Unlock, Shot, Rocket, ZombieGroan, ZombieDeath, Stage, Button, Jump, PlayerDeath, Till,
    };
}
