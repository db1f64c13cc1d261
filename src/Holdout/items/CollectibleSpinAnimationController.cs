using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>Makes a pick-up bob up and down and spin slowly.</summary>
public class CollectibleSpinAnimationController : Behaviour
{
    public Transform content;

    protected override void Awake()
    {
        if (content == null) return;
        content.TweenLocalMoveY(0.8f, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
        content.TweenLocalRotate(new Vector3(0f, 360f, 0f), 5f).SetRelative().SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear);
    }
}

/// <summary>Makes copies of a resource at its position.</summary>
public class ResourceGenerator : Behaviour
{
    public ResourceController resourceTemplate;
    public Vector3 force;
    public Vector3 randomizeForce;

    public virtual ResourceController Generate()
        => resourceTemplate == null ? null : Instantiate(resourceTemplate, transform.position, Quaternion.Identity);
}

/// <summary>A resource that grows with its percentage.</summary>
public class FlowerController : ResourceController
{
    public float Percent { get; set; } = 1f;

    protected override void Update()
    {
        transform.localScale = new Vector3(Percent, Percent, Percent);
    }
}
