using System.Numerics;

namespace Holdout.Runtime;

/// <summary>
/// Chooses which virtual camera drives the main camera, blends the view when the choice changes, adds the
/// camera shake and writes the result into the main camera.
/// </summary>
public sealed class CameraBrain
{
    private readonly World world;
    private readonly List<VirtualCamera> scratch = new(8);

    /// <summary>The blend used whenever the driving virtual camera changes.</summary>
    public CameraBlend defaultBlend = CameraBlend.Default;
    /// <summary>Blend and follow with real time, unaffected by the game's time scale.</summary>
    public bool ignoreTimeScale;

    private CameraState output;
    private bool hasOutput;
    private CameraState blendFrom;
    private CameraBlend activeBlend;
    private float blendElapsed;
    private bool blending;

    internal CameraBrain(World world) => this.world = world;

    public VirtualCamera ActiveVirtualCamera { get; private set; }

    /// <summary>The view before the shake; valid once a virtual camera has driven it.</summary>
    public CameraState Output => output;
    public bool HasOutput => hasOutput;

    /// <summary>The shake added to the output this frame.</summary>
    public Vector3 ShakeOffset { get; private set; }

    public bool IsBlending => blending;

    /// <summary>How far the current blend has gone, 0..1; 1 when not blending.</summary>
    public float BlendProgress => blending && activeBlend.time > 0f ? MathUtil.Clamp01(blendElapsed / activeBlend.time) : 1f;

    internal void Step(List<VirtualCamera> vcams, float scaledDt)
    {
        float dt = ignoreTimeScale ? world.Time.unscaledDeltaTime : scaledDt;

        // Extensions are game code and may switch cameras on or off while the cameras are being updated.
        scratch.Clear();
        scratch.AddRange(vcams);
        for (int i = 0; i < scratch.Count; i++)
        {
            var v = scratch[i];
            if (v.systemIndex < 0) continue;
            try { v.UpdateState(dt); }
            catch (Exception e) { World.Report(v, "camera step", e); }
        }

        var best = Choose(vcams);
        if (best != ActiveVirtualCamera)
        {
            if (best != null && hasOutput && !defaultBlend.IsCut)
            {
                // From the view as it is now, so a blend interrupted half-way continues without a jump.
                blendFrom = output;
                activeBlend = defaultBlend;
                blendElapsed = 0f;
                blending = true;
            }
            else blending = false;
            ActiveVirtualCamera = best;
        }

        if (ActiveVirtualCamera != null)
        {
            var target = ActiveVirtualCamera.State;
            if (blending)
            {
                blendElapsed += dt;
                float t = activeBlend.time > 0f ? blendElapsed / activeBlend.time : 1f;
                if (t >= 1f) { blending = false; output = target; }
                else output = CameraState.Lerp(blendFrom, target, activeBlend.Evaluate(t));
            }
            else output = target;
            hasOutput = true;
        }

        var main = world.Cameras.Main;
        ShakeOffset = world.Cameras.StepImpulses(dt, hasOutput ? output.position : main?.transform.position ?? Vector3.Zero);
        // Without any virtual camera the game places the main camera itself and nothing here touches it.
        if (main == null || !hasOutput) return;
        main.transform.SetPositionAndRotation(output.position + ShakeOffset, output.rotation);
        main.fieldOfView = output.fieldOfView;
    }

    private static VirtualCamera Choose(List<VirtualCamera> vcams)
    {
        VirtualCamera best = null;
        for (int i = 0; i < vcams.Count; i++)
        {
            var v = vcams[i];
            if (best == null || v.Priority > best.Priority || (v.Priority == best.Priority && v.enableStamp > best.enableStamp)) best = v;
        }
        return best;
    }
}
