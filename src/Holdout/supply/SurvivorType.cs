namespace Holdout;

public enum SurvivorType
{
    /// <summary>Flees zombies.</summary>
    defaultS = 0,
    /// <summary>Stands still; its rescue item makes a tower's special soldier.</summary>
    specialS = 1,
    /// <summary>Runs to the intro's end point.</summary>
    introS = 2,
}

public enum DetectorType
{
    /// <summary>Sees zombies and walls ahead.</summary>
    frontD = 0,
    /// <summary>Sees zombies only.</summary>
    aroundD = 1,
}

/// <summary>Where the intro's survivors run to; the intro sequence provides it.</summary>
public interface IIntroEndPoint
{
    Holdout.Runtime.Transform FinalPos { get; }
}
