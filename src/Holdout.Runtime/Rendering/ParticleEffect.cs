using System.Numerics;

namespace Holdout.Runtime;

/// <summary>
/// A burst or stream of simple particles (small coloured quads or spheres) at the object's position. The
/// simulation lives here; the front end only draws <see cref="Particles"/>.
/// </summary>
[ListEnabled]
public sealed class ParticleEffect : Renderer
{
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float life;
        public float size;
    }

    /// <summary>Particles made at once by <see cref="Play"/>.</summary>
    public int burstCount = 16;
    /// <summary>Particles per second while playing; 0 for a burst only.</summary>
    public float rate = 0f;
    public float lifetime = 0.8f;
    public float speed = 3f;
    public float startSize = 0.15f;
    public float gravity = 4f;
    /// <summary>Seconds a stream runs after <see cref="Play"/>; a negative value runs until <see cref="Stop"/>.</summary>
    public float duration = -1f;
    public bool playOnAwake;

    private Particle[] particles = new Particle[64];
    private int count;
    private bool emitting;
    private float emitTimer;
    private float playedFor;

    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);
    public bool isPlaying => emitting;
    /// <summary>True while emitting or while any particle is still alive.</summary>
    public bool IsAlive => emitting || count > 0;

    protected internal override void Start()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        emitting = rate > 0f;
        playedFor = 0f;
        emitTimer = 0f;
        for (int i = 0; i < burstCount; i++) Emit();
    }

    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) count = 0;
    }

    private void Emit()
    {
        if (count == particles.Length) Array.Resize(ref particles, particles.Length * 2);
        var rng = World.Random;
        var dir = rng.onUnitSphere;
        dir.Y = MathF.Abs(dir.Y);
        particles[count++] = new Particle
        {
            position = transform.position,
            velocity = dir * speed * rng.Range(0.5f, 1f),
            life = lifetime * rng.Range(0.7f, 1f),
            size = startSize,
        };
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        if (emitting)
        {
            playedFor += dt;
            emitTimer += dt * rate;
            while (emitTimer >= 1f) { emitTimer -= 1f; Emit(); }
            if (duration >= 0f && playedFor >= duration) emitting = false;
        }
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var p = particles[i];
            p.age += dt;
            if (p.age >= p.life) continue;
            p.velocity.Y -= gravity * dt;
            p.position += p.velocity * dt;
            p.size = startSize * (1f - p.age / p.life);
            particles[w++] = p;
        }
        count = w;
    }
}
