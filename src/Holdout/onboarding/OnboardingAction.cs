using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>A parameterless event raised when a tutorial step is finished.</summary>
public sealed class OnboardingActionDoneEvent
{
    private event Action listeners;

    public void AddListener(Action a) => listeners += a;
    public void RemoveListener(Action a) => listeners -= a;
    public void Invoke() => listeners?.Invoke();
}

/// <summary>Base of every tutorial step: the manager starts it, points at its target and waits for it to be done.</summary>
public class OnboardingAction : Behaviour
{
    [RuntimeState] public OnboardingActionDoneEvent onActionDone = new();
    public Transform target;
    public string targetId = "";
    public Vector3 targetOffset;
    public bool showArrow = true;
    public bool showCompass = true;

    public bool IsDone { get; set; }
    public bool IsCurrent { get; set; }

    public virtual string Name => "Action";

    /// <summary>The line the hint panel shows for this step: its name, unless the step has a better word for now.</summary>
    public virtual string Hint => gameObject.name;
    public virtual bool ShowArrow => showArrow;
    public virtual bool ShowCompass => showCompass;

    /// <summary>Called once for every action before the tutorial starts.</summary>
    public virtual void Init() { }

    /// <summary>Called every frame for every action, current or not.</summary>
    public virtual void ExecuteAlways() { }

    /// <summary>Called once when the action becomes current.</summary>
    public virtual void Execute() { }

    /// <summary>Authoring-time: the manager relabels its actions when their settings change.</summary>
    public virtual void OnSettingsChanged()
    {
        GetComponentInParent<OnboardingManager>(true)?.UpdateActions();
    }

    public Transform Target
    {
        get
        {
            // A destroyed target is no target: the id may name its successor, and otherwise the guides stand down.
            if (!target.IsAlive() && !string.IsNullOrEmpty(targetId))
            {
                var manager = OnboardingManager.Instance;
                if (manager != null && manager.TryGetReference(targetId, out var reference) && reference.IsAlive())
                    target = reference.transform;
            }
            return target.IsAlive() ? target : null;
        }
    }

    public Vector3 TargetOffset => targetOffset;

    protected void ActionDone() => onActionDone.Invoke();

    /// <summary>Makes this the current step: <paramref name="onDone"/> hears its end, then it starts.</summary>
    internal void Begin(Action onDone)
    {
        IsCurrent = true;
        onActionDone.AddListener(onDone);
        Execute();
    }

    /// <summary>
    /// Closes the current step of a run (<paramref name="current"/>, or none) and stops hearing the one it was
    /// listening to, should that be another (the list changed under it).
    /// </summary>
    internal static void Finish(OnboardingAction current, ref OnboardingAction listening, Action onDone)
    {
        if (current != null)
        {
            current.IsCurrent = false;
            current.IsDone = true;
            current.onActionDone.RemoveListener(onDone);
        }
        if (listening != null && listening != current) listening.onActionDone.RemoveListener(onDone);
        listening = null;
    }
}

/// <summary>A named target that tutorial steps elsewhere can point at by id.</summary>
public class OnboardingReference : Behaviour
{
    public string id = "";

    public string Id => id;

    protected override void Start()
    {
        OnboardingManager.Instance?.SetReference(this);
    }

    protected override void OnDestroy()
    {
        OnboardingManager.Instance?.UnsetReference(this);
    }
}

/// <summary>Bobs an arrow sideways forever.</summary>
public class ArrowAnimation : Behaviour
{
    public Transform arrow;

    protected override void Awake()
    {
        arrow?.TweenLocalMoveX(40f, 0.65f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
    }
}

/// <summary>Level values kept across scene loads for the tutorial; filled by content controls.</summary>
public class OnBoardingLevelData : Behaviour
{
    public float currentMoney;
    public int currentCapacityLevel;
    public int currentSpeedLevel;
    public float capacityModifier;
    public float speedModifier;

    public void SetValues(float money, int capacity, int speed, float _capacityModifier, float _speedModifier)
    {
        currentMoney = money;
        currentCapacityLevel = capacity;
        currentSpeedLevel = speed;
        capacityModifier = _capacityModifier;
        speedModifier = _speedModifier;
    }

    protected override void Start()
    {
        gameObject.DontDestroyOnLoad();
        Log.Info($"{currentMoney} {currentCapacityLevel} {currentSpeedLevel}");
    }
}
