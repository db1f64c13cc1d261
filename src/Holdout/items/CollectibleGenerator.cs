using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>Throws out pick-ups, one per frame, in coin-sized pieces of a larger amount.</summary>
public class CollectibleGenerator : Behaviour
{
    public CollectibleController collectibleTemplate;
    public Vector3 force;
    public Vector3 randomizeForce;
    [RuntimeState] public Routine generateRoutine;
    [RuntimeState] public Amount amount;
    public Transform coinsTarget;

    public virtual CollectibleController Generate()
    {
        if (collectibleTemplate == null) return null;
        var pickUp = Instantiate(collectibleTemplate, transform.position, Quaternion.Identity);
        pickUp.coinsTarget = coinsTarget;
        var offset = new Vector3(
            Rng.Range(-randomizeForce.X, randomizeForce.X),
            Rng.Range(-randomizeForce.Y, randomizeForce.Y),
            Rng.Range(-randomizeForce.Z, randomizeForce.Z));
        var body = pickUp.GetComponent<Rigidbody>();
        body?.AddForce(Vector3.Transform(force + offset, transform.rotation), ForceMode.Force);
        return pickUp;
    }

    /// <summary>Throws out an amount in pieces; a second call during a throw only lengthens it.</summary>
    public void GenerateAmount(Amount value)
    {
        if (value == null) return;
        if (amount != null) amount.amount += value.amount;
        else amount = value.Clone();
        if (generateRoutine == null || !generateRoutine.IsRunning) generateRoutine = StartCoroutine(Throw());
    }

    private System.Collections.IEnumerator Throw()
    {
        while (true)
        {
            // Written so that a held number that is not a number at all ends the throw as well.
            if (amount == null || !(amount.amount > 0f))
            {
                generateRoutine = null;
                yield break;
            }
            float piece = PieceOf(amount.amount);
            amount.amount -= piece;
            var pickUp = Generate();
            if (pickUp != null && pickUp.amount != null) pickUp.amount.amount = piece;
            yield return null;
        }
    }

    /// <summary>
    /// The size of the next piece: 1 up to 10, else the largest power of ten with as many digits as the number's
    /// text form (250 gives 100, 100, 10 ×4, 1 ×10); a number with a fraction comes out whole.
    /// </summary>
    public static float PieceOf(float held)
    {
        // An endless amount (a broken save, say) comes out as one pick-up, not as coins for ever.
        if (!float.IsFinite(held)) return held;
        // A last fraction below one comes out as it is rather than as a whole coin that would overpay.
        if (held <= 10f) return held < 1f ? held : 1f;
        // Its written form has more characters than whole digits, so the power of ten exceeds it.
        if (held != MathF.Floor(held)) return held;
        // Counted in plain digits: the short form of a large number ("1E+09") would make tiny pieces, a flood of
        // pick-ups, and past float precision a piece too small to lower the held number at all.
        string digits = ((double)held).ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
        float piece = (float)Math.Pow(10d, digits.Length - 1);
        return MathF.Min(piece, held);
    }
}

/// <summary>The player's own launcher: throws from where it is, and the M key throws one pick-up.</summary>
public class LauncherCollectibleGenerator : CollectibleGenerator
{
    public override CollectibleController Generate()
    {
        var pickUp = base.Generate();
        if (pickUp != null) pickUp.transform.position = transform.position;
        return pickUp;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.M)) Generate();
    }
}
