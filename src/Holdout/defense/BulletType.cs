namespace Holdout;

/// <summary>Labels a projectile template; no rule depends on it.</summary>
public enum BulletType
{
    Default = 0,
    Rocket = 1,
}
