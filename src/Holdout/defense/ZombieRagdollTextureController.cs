using Holdout.Runtime;

namespace Holdout;

/// <summary>On a zombie's ragdoll: fades the body's colour over 4 seconds ("_Color_Transition" 0 → 1).</summary>
public class ZombieRagdollTextureController : Behaviour
{
    public const string TransitionKey = "_Color_Transition";
    public const float FadeTime = 4f;

    [RuntimeState] public List<Renderer> zombieMaterials = new();
    [RuntimeState] public float lerpValue;

    private readonly List<MeshRenderer> found = new();
    private readonly List<Rigidbody> bodies = new();
    private float elapsed = FadeTime;

    protected override void Start()
    {
        zombieMaterials.Clear();
        found.Clear();
        gameObject.GetComponentsInChildren(found, true);
        zombieMaterials.AddRange(found);
        gameObject.GetComponentsInChildren(bodies, true);
        Begin();
    }

    // A body taken from the pool again fades from the start (Start ran only for its first use).
    protected override void OnEnable()
    {
        if (zombieMaterials.Count > 0) Begin();
    }

    private void Begin()
    {
        elapsed = 0f;
        Apply(0f);
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].velocity = System.Numerics.Vector3.Zero;
            bodies[i].angularVelocity = System.Numerics.Vector3.Zero;
        }
    }

    // PERF: the fade runs in Update instead of a routine per body, so a pooled body fades again without allocating.
    protected override void Update()
    {
        if (elapsed >= FadeTime) return;
        elapsed += Time.deltaTime;
        Apply(MathUtil.Clamp01(elapsed / FadeTime));
    }

    private void Apply(float value)
    {
        lerpValue = value;
        // The body's two looks (skin and clothes) and the second renderer's one; every part of our rigs fades.
        for (int i = 0; i < zombieMaterials.Count; i++)
            zombieMaterials[i]?.material?.SetFloat(TransitionKey, lerpValue);
    }
}
