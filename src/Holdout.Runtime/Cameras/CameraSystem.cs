using System.Numerics;

namespace Holdout.Runtime;

/// <summary>The cameras of a world: the main camera and the virtual cameras that drive it.</summary>
public sealed partial class CameraSystem
{
    internal struct Impulse
    {
        public Vector3 position, velocity;
        public float amplitude, frequency, duration, dissipationDistance, elapsed;
    }

    private readonly World world;
    private readonly List<Camera> cameras = new();
    private readonly List<VirtualCamera> virtualCameras = new();
    private readonly List<Impulse> impulses = new(16);
    private int enableCounter;

    internal CameraSystem(World world)
    {
        this.world = world;
        Brain = new CameraBrain(world);
    }

    public CameraBrain Brain { get; }

    /// <summary>The virtual camera that drives the main camera, or nothing.</summary>
    public VirtualCamera ActiveVirtualCamera => Brain.ActiveVirtualCamera;

    /// <summary>The enabled virtual cameras, in the order they were enabled. Do not modify.</summary>
    public IReadOnlyList<VirtualCamera> VirtualCameras => virtualCameras;

    /// <summary>The first enabled camera marked main, or nothing.</summary>
    public Camera Main
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++) if (cameras[i].isMain) return cameras[i];
            return null;
        }
    }

    internal void Register(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Unregister(Camera c) => cameras.Remove(c);

    internal void Register(VirtualCamera v)
    {
        v.enableStamp = ++enableCounter;
        if (v.systemIndex >= 0) return;
        v.systemIndex = virtualCameras.Count;
        virtualCameras.Add(v);
    }

    internal void Unregister(VirtualCamera v)
    {
        int i = v.systemIndex;
        if (i < 0) return;
        // Removal keeps the order: there are only a handful and the order is the tie-break's history.
        virtualCameras.RemoveAt(i);
        for (int k = i; k < virtualCameras.Count; k++) virtualCameras[k].systemIndex = k;
        v.systemIndex = -1;
    }

    internal void AddImpulse(Impulse impulse) => impulses.Add(impulse);

    /// <summary>Number of shakes still dying away.</summary>
    public int ActiveImpulses => impulses.Count;

    /// <summary>Advances the shakes and returns their sum for a camera at <paramref name="listener"/>.</summary>
    internal Vector3 StepImpulses(float dt, Vector3 listener)
    {
        var sum = Vector3.Zero;
        for (int i = impulses.Count - 1; i >= 0; i--)
        {
            var e = impulses[i];
            e.elapsed += dt;
            if (e.elapsed >= e.duration) { impulses.RemoveAt(i); continue; }
            impulses[i] = e;
            float reach = 1f;
            if (e.dissipationDistance > 0f)
                reach = MathUtil.Clamp01(1f - Vector3.Distance(listener, e.position) / e.dissipationDistance);
            float life = 1f - e.elapsed / e.duration;
            // Starts at rest (sine), swings back and forth and fades with the square of the time left.
            float wave = MathF.Sin(2f * MathF.PI * e.frequency * e.elapsed);
            sum += e.velocity * (e.amplitude * reach * life * life * wave);
        }
        return sum;
    }

    /// <summary>After the late steps: the active virtual camera (or a blend) places the main camera.</summary>
    internal void LateStep(float dt) => Brain.Step(virtualCameras, dt);
}
