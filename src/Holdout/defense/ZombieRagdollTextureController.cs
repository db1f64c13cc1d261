using System.Collections;
using Holdout.Runtime;

namespace Holdout;

/// <summary>On a zombie's ragdoll: fades the body's colour over 4 seconds ("_Color_Transition" 0 → 1).</summary>
public class ZombieRagdollTextureController : Behaviour
{
    public const string TransitionKey = "_Color_Transition";
    public const float FadeTime = 4f;

    [RuntimeState] public List<Renderer> zombieMaterials = new();
    [RuntimeState] public float lerpValue;

    protected override void Start()
    {
        zombieMaterials.Clear();
        var found = new List<MeshRenderer>();
        gameObject.GetComponentsInChildren(found, true);
        zombieMaterials.AddRange(found);
        StartCoroutine(TextureController());
    }

    private IEnumerator TextureController()
    {
        float elapsed = 0f;
        while (elapsed < FadeTime)
        {
            elapsed += Time.deltaTime;
            lerpValue = MathUtil.Clamp01(elapsed / FadeTime);
            // The body's two looks (skin and clothes) and the second renderer's one; every part of our rigs fades.
            for (int i = 0; i < zombieMaterials.Count; i++)
                zombieMaterials[i]?.material?.SetFloat(TransitionKey, lerpValue);
            yield return null;
        }
        yield return null;
    }
}
