using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Shows money leaving the player while it pays into a pay zone: a coin leaps from the player to the price sign for
/// each step (at most one every <see cref="minInterval"/> seconds, however fast the steps come).
/// </summary>
public class PaymentFlights : Behaviour
{
    public TileUnlockInteractionTrigger tileZone;
    public UnlockController unlockZone;
    /// <summary>Where the coins land.</summary>
    public Transform target;
    public Color coinColor = Color.FromHex("#F4C430");
    public float flightSeconds = 0.35f;
    public float minInterval = 0.08f;
    [RuntimeState] public float lastFlight = -1f;

    private Action<float> paid;

    protected override void Awake()
    {
        paid = OnPay;
        tileZone?.onPay.AddListener(paid);
        unlockZone?.onPay.AddListener(paid);
    }

    protected override void OnDestroy()
    {
        tileZone?.onPay.RemoveListener(paid);
        unlockZone?.onPay.RemoveListener(paid);
    }

    private void OnPay(float amount)
    {
        var player = GameManager.Instance?.player;
        if (player == null || target == null || amount <= 0f) return;
        if (lastFlight >= 0f && Time.time - lastFlight < minInterval) return;
        lastFlight = Time.time;
        var coin = SceneObject.Create("Paid Coin", transform, Vector3.Zero);
        coin.transform.position = player.transform.position + new Vector3(0f, 1.3f, 0f);
        coin.transform.localRotation = MathUtil.Euler(90f, 0f, 0f);
        MeshRenderer.Add(coin, PrimitiveShape.Cylinder, coinColor, new Vector3(0.4f, 0.07f, 0.4f)).kind = "money";
        coin.transform.TweenJump(target.position, 1.2f, 1, flightSeconds).OnComplete(() => Destroy(coin));
    }
}
