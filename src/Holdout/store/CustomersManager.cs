using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// The store's spawner and the keeper of which displays are free: a customer is let in for a stocked display
/// no one has claimed, one live customer per registered display at most. Now and then the next customer is a
/// VIP, who drops a coin stack once its basket is full.
/// </summary>
public class CustomersManager : SceneSingleton<CustomersManager>
{
    public List<CustomerController> customerTemplates = new();
    public CustomerController vipTemplate;
    /// <summary>Seconds between spawn attempts.</summary>
    public float customerSpawnTimeout = 1f;
    public Transform spawnPositon;
    public Transform leavePositon;
    public CollectibleController coinStackCollectibleTemplate;

    [RuntimeState] public List<CustomerController> customers = new();
    /// <summary>The number of displays registered so far: the cap on live customers.</summary>
    [RuntimeState] public int maxCustomers;
    /// <summary>Displays no customer has claimed, in order of registration or release.</summary>
    [RuntimeState] public List<DisplayController> available = new();
    [RuntimeState] public List<DisplayController> occupied = new();
    /// <summary>Countdown to the next spawn attempt; 0 at start, so the first attempt comes on the first frame.</summary>
    [RuntimeState] public float customerSpawnTime;

    /// <summary>Seconds between two VIPs at the base rate.</summary>
    public float spawnVipTimeout = 30f;
    /// <summary>Seconds gathered toward the next VIP.</summary>
    [RuntimeState] public float spawnVipTime;
    /// <summary>The next spawn uses the VIP template.</summary>
    [RuntimeState] public bool spawnVip;

    /// <summary>Optional: how many times the base rate VIPs come (the VIP-rate upgrade); unset means 1.</summary>
    public ModifierController vipRateModifier;
    /// <summary>Optional: multiplies the money of a VIP's coin stack (the VIP-money upgrade).</summary>
    public ModifierController vipMoneyModifier;
    /// <summary>Optional: the number of products a new customer buys (the customer-capacity upgrade).</summary>
    public ModifierController customerCapacityModifier;
    /// <summary>Optional: a new customer's walking speed (the customer-speed upgrade).</summary>
    public ModifierController customerSpeedModifier;
    /// <summary>Optional: multiplies what a product earns at the store's checkouts that have no modifier of their own.</summary>
    public ModifierController customerMoneyModifier;

    private EventHandler vipFull;
    // PERF: shoppers who left wait here, hidden, to be let in again instead of being copied anew from a template.
    private readonly Dictionary<CustomerController, Stack<CustomerController>> pool = new();

    public Vector3 LeavePosition => leavePositon != null ? leavePositon.position : transform.position;

    /// <summary>The level manager's current level, when the store is part of one.</summary>
    public LevelController Level => LevelManager.Instance?.CurrentLevel;

    /// <summary>Every registered display, claimed or not.</summary>
    public int DisplayCount => available.Count + occupied.Count;

    public DisplayController GetDisplay(int index)
        => index < available.Count ? available[index] : occupied[index - available.Count];

    /// <summary>True while a shopper stands at (or walks to) the display it claimed with room left in its basket.</summary>
    public bool HasShopperWaiting(DisplayController display)
    {
        if (display == null || !occupied.Contains(display)) return false;
        for (int i = 0; i < customers.Count; i++)
        {
            var c = customers[i];
            if (c.IsAlive() && c.CurrentDisplay == display && c.stateMachine.CurrentState is CustomerDisplayState
                && (c.stack == null || !c.stack.HasMaxItems()))
                return true;
        }
        return false;
    }

    /// <summary>Registers a display; called once by each display at its creation.</summary>
    public void AddDisplay(DisplayController display)
    {
        if (display == null || available.Contains(display) || occupied.Contains(display)) return;
        available.Add(display);
        maxCustomers++;
    }

    protected override void Update()
    {
        if (customerSpawnTime > 0f) customerSpawnTime -= Time.deltaTime;
        UpdateVip(Time.deltaTime);
        if (customers.Count < maxCustomers && customerSpawnTime <= 0f)
        {
            customerSpawnTime = customerSpawnTimeout;
            TrySpawn();
        }
    }

    /// <summary>Gathers time toward the next VIP; a faster rate makes the wait shorter.</summary>
    private void UpdateVip(float dt)
    {
        if (vipTemplate == null || spawnVip || spawnVipTimeout <= 0f) return;
        spawnVipTime += dt;
        if (spawnVipTime >= VipInterval)
        {
            spawnVipTime = 0f;
            spawnVip = true;
        }
    }

    /// <summary>Seconds between two VIPs at the current rate.</summary>
    public float VipInterval
    {
        get
        {
            float rate = vipRateModifier != null ? vipRateModifier.CurrentModifier : 1f;
            return rate > 0f ? spawnVipTimeout / rate : spawnVipTimeout;
        }
    }

    /// <summary>One spawn attempt: a customer for the first stocked free display, or nothing.</summary>
    public CustomerController TrySpawn()
    {
        var display = FirstStocked();
        if (display == null) return null;
        bool vip = spawnVip && vipTemplate != null;
        var template = vip ? vipTemplate : PickTemplate();
        if (template == null) return null;

        var at = spawnPositon != null ? spawnPositon.position : transform.position;
        var rotation = spawnPositon != null ? spawnPositon.rotation : Quaternion.Identity;
        var customer = TakeFromPool(template, at, rotation) ?? Instantiate(template, at, rotation);
        customer.template = template;
        customer.CurrentDisplay = display;
        customer.Move(at);
        ApplyUpgrades(customer);

        customers.Add(customer);
        available.Remove(display);
        occupied.Add(display);

        if (vip)
        {
            spawnVip = false;
            customer.isVip = true;
            customer.OnStackFull += vipFull ??= OnVipStackFull;
        }
        return customer;
    }

    private CustomerController TakeFromPool(CustomerController template, Vector3 at, Quaternion rotation)
    {
        if (!pool.TryGetValue(template, out var waiting)) return null;
        while (waiting.Count > 0)
        {
            var c = waiting.Pop();
            if (!c.IsAlive()) continue;
            c.transform.SetPositionAndRotation(at, rotation);
            c.gameObject.SetActive(true);
            return c;
        }
        return null;
    }

    /// <summary>
    /// A shopper is done: it leaves the count and gives its shelf back, and waits hidden to be let in again as a new
    /// shopper (what it carried goes with it). One made outside the manager is destroyed instead.
    /// </summary>
    public void Retire(CustomerController customer)
    {
        if (customer == null) return;
        CustomerLeft(customer);
        if (customer.template == null || !customer.IsAlive())
        {
            if (customer.IsAlive()) Destroy(customer.gameObject);
            return;
        }
        customer.ResetForReuse();
        customer.gameObject.SetActive(false);
        if (!pool.TryGetValue(customer.template, out var waiting)) pool[customer.template] = waiting = new Stack<CustomerController>();
        waiting.Push(customer);
    }

    private CustomerController PickTemplate()
    {
        if (customerTemplates == null || customerTemplates.Count == 0) return null;
        return customerTemplates[Rng.Range(0, customerTemplates.Count)];
    }

    private void ApplyUpgrades(CustomerController customer)
    {
        if (customerCapacityModifier != null && customer.stack != null)
            customer.stack.SetSize(Math.Max(1, (int)MathF.Floor(customerCapacityModifier.CurrentModifier)));
        if (customerSpeedModifier != null && customer.agent != null && customerSpeedModifier.CurrentModifier > 0f)
            customer.agent.speed = customerSpeedModifier.CurrentModifier;
    }

    private void OnVipStackFull(object sender, EventArgs e)
    {
        if (sender is not CustomerController vip) return;
        vip.OnStackFull -= vipFull;
        if (coinStackCollectibleTemplate == null) return;
        var coins = Instantiate(coinStackCollectibleTemplate, vip.transform.position, Quaternion.Identity);
        if (vipMoneyModifier != null && coins.amount != null) coins.amount.amount *= vipMoneyModifier.CurrentModifier;
    }

    private DisplayController FirstStocked()
    {
        for (int i = 0; i < available.Count; i++)
        {
            var d = available[i];
            if (d.IsAlive() && d.HasItems()) return d;
        }
        return null;
    }

    /// <summary>Gives the customer the first stocked free display, handing its own back to the end of the line.</summary>
    public bool FindDisplay(CustomerController customer)
    {
        if (customer == null || available.Count == 0) return false;
        var display = FirstStocked();
        if (display == null) return false;
        Release(customer);
        available.Remove(display);
        occupied.Add(display);
        customer.CurrentDisplay = display;
        return true;
    }

    /// <summary>A customer is gone: it no longer counts, and its display is free again.</summary>
    public void CustomerLeft(CustomerController customer)
    {
        if (customer == null) return;
        customers.Remove(customer);
        Release(customer);
    }

    private void Release(CustomerController customer)
    {
        var display = customer.CurrentDisplay;
        if (display == null) return;
        customer.CurrentDisplay = null;
        if (occupied.Remove(display)) available.Add(display);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        customers.Clear();
    }
}
