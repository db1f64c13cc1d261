using System.Collections;
using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// The short scene that opens the game while the tutorial is not complete: a horde and a group of survivors sweep
/// to an end point through the intro's own camera, the screen fades, the player's camera takes over and the
/// tutorial begins. Once the tutorial is complete the screen only fades in.
/// </summary>
public class IntroManager : Singleton<IntroManager>, IIntroEndPoint
{
    public const float MoveSeconds = 10f;
    public const float FadeAtFraction = 0.9f;

    public Transform finalPos;
    public Transform zombies;
    public Transform survivors;
    [RuntimeState] public Vector3 initPos;
    public SceneObject introCamera;
    public SceneObject playerCamera;

    public IntroManager() => persistent = false;

    /// <summary>Where the intro's survivors run to.</summary>
    public Transform FinalPos => finalPos;

    protected override void Start()
    {
        var onboarding = OnboardingManager.Instance;
        var level = LevelManager.Instance?.CurrentLevel;
        // A level without an intro of its own (no horde) only fades in, as after a completed tutorial.
        bool complete = onboarding == null || onboarding.onBoardingComplete || zombies == null;
        if (complete)
        {
            introCamera?.SetActive(false);
            playerCamera?.SetActive(true);
            if (level != null) level.StartCoroutine(level.FadeImage(0, 2f));
            Destroy(gameObject, 2f);
            return;
        }
        introCamera?.SetActive(true);
        playerCamera?.SetActive(false);
        if (level != null && level.transitionImage != null)
        {
            var c = level.transitionImage.color;
            level.transitionImage.color = new Color(c.r, c.g, c.b, 0f);
        }
        onboarding.gameObject.SetActive(false);
        initPos = zombies != null ? zombies.position : transform.position;
        StartCoroutine(IntroMove());
    }

    public IEnumerator IntroMove()
    {
        float elapsed = 0f;
        bool faded = false;
        var level = LevelManager.Instance?.CurrentLevel;
        var end = finalPos != null ? finalPos.position : initPos;
        while (elapsed < MoveSeconds)
        {
            elapsed += Time.deltaTime;
            var p = Vector3.Lerp(initPos, end, Math.Clamp(elapsed / MoveSeconds, 0f, 1f));
            if (zombies != null) zombies.position = p;
            if (survivors != null) survivors.position = p;
            if (!faded && elapsed / MoveSeconds > FadeAtFraction)
            {
                faded = true;
                if (level != null) level.StartCoroutine(level.FadeImage(1, 1.5f));
            }
            yield return null;
        }
        yield return new WaitForSeconds(0.1f);
        introCamera?.SetActive(false);
        playerCamera?.SetActive(true);
        yield return null;
        var onboarding = OnboardingManager.Instance;
        if (onboarding != null) onboarding.gameObject.SetActive(true);
        else FindOnboarding()?.gameObject.SetActive(true);
        Destroy(gameObject, 3f);
    }

    private OnboardingManager FindOnboarding() => World.FindFirst<OnboardingManager>(includeInactive: true);
}

/// <summary>Objects in the horde's way: when a zombie reaches them they blow up and their wrecks appear.</summary>
public class IntroObjects : Behaviour
{
    public List<SceneObject> originalObj = new();
    public List<SceneObject> relatedObj = new();
    public SceneObject explosion;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("ZombieCollision")) return;
        foreach (var o in relatedObj)
        {
            if (o == null) continue;
            Explode(o);
            o.SetActive(true);
        }
        foreach (var o in originalObj)
        {
            if (o == null) continue;
            Explode(o);
            o.SetActive(false);
        }
    }

    private void Explode(SceneObject near)
    {
        if (explosion == null) return;
        var a = Rng.insideUnitCircle;
        var b = Rng.insideUnitCircle;
        var at = near.transform.position;
        Instantiate(explosion, new Vector3(at.X + 3f * a.X, 0f, at.Z + 3f * b.Y), Quaternion.Identity, transform);
    }
}

/// <summary>An intro zombie: starts chasing after a random whole number of seconds from 0 to 2.</summary>
public class IntroZombies : Behaviour
{
    [RuntimeState] public Animator anim;

    protected override void Start()
    {
        anim = gameObject.GetComponentInChildren<Animator>(includeInactive: true);
        int delay = Rng.Range(0, 2);
        Invoke(() => anim?.SetTrigger("Chase"), delay);
    }
}
