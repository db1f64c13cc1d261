using Holdout.Runtime;

namespace Holdout;

/// <summary>A worker at an ammo station: starts its work loop ("Work") 0 to 3 whole seconds after it arrives.</summary>
public class AmmoWorkerController : WorkerBase
{
    protected override void Start()
    {
        base.Start();
        StartCoroutine(StartWorkAnim());
    }

    private System.Collections.IEnumerator StartWorkAnim()
    {
        yield return new WaitForSeconds(Rng.Range(0, 4));
        animator?.SetTrigger("Work");
    }
}
