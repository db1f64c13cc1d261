using System.Numerics;

namespace Holdout.Runtime;

/// <summary>Shakes the main camera briefly (hits, explosions). The shake dies away on its own.</summary>
public sealed class CameraImpulseSource : Behaviour
{
    /// <summary>Direction and size of the shake for a force of 1.</summary>
    public Vector3 defaultVelocity = new(0f, -1f, 0f);
    /// <summary>Metres of camera travel per unit of velocity at the strongest moment.</summary>
    public float amplitude = 0.25f;
    /// <summary>Oscillations per second.</summary>
    public float frequency = 12f;
    /// <summary>Seconds until the shake has died away.</summary>
    public float duration = 0.5f;
    /// <summary>Beyond this distance from the camera the shake is not felt; 0 reaches everywhere.</summary>
    public float dissipationDistance;

    public void GenerateImpulse(float force = 1f) => GenerateImpulseAt(transform.position, defaultVelocity * force);

    public void GenerateImpulse(Vector3 velocity) => GenerateImpulseAt(transform.position, velocity);

    public void GenerateImpulseAt(Vector3 position, Vector3 velocity)
    {
        if (!IsActiveAndEnabled || duration <= 0f) return;
        World.Cameras.AddImpulse(new CameraSystem.Impulse
        {
            position = position,
            velocity = velocity,
            amplitude = amplitude,
            frequency = frequency,
            duration = duration,
            dissipationDistance = dissipationDistance,
        });
    }
}
