/*
 * Fills the street with pedestrians and keeps the list of racks, answering other code through
 * EventsManager while enabled. Start collects the racks, then launches a coroutine that draws
 * unused template numbers, spawns each customer and links it to this manager through SetData. VIPs
 * arrive separately, on an event, and stay out of the ai list. When a fire starts, the checkout
 * line is cut down to its first customer and the rest are switched to their fire-run state.
 */
using System.Collections;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// Owns the pool of pedestrians and the list of racks they search. The pool is spawned one by one on the street
/// and walks for as long as the scene lives; the shop trigger decides who comes in.
/// </summary>
public partial class CustomersManager : Component
{
    public const string DefaultCustomerResPath = TemplatePaths.Customer;

    public Transform? storageContainer;
    [NotCloned] public List<Storage> storages = new();
    public string customerResPath = DefaultCustomerResPath;
    public Transform? spawnPoint;
    public Transform? AiContainer;
    public int spawnLimit = 12;
    public Vector2 spawnDelayRange = new(2f, 6f);
    [NotCloned] public List<CustomerAI> ai = new();
    [NotCloned] public List<int> usedValues = new();
    public Transform? walkEndPoint;
    public CustomerShopTrigger? shopTrigger;
    public CheckoutItem? checkoutCounter;
    public GameObject? playerBatTemplate;
    public Transform? vipWaitPoint;
    [NotCloned] public Coroutine? Cor_Spawning;

    protected override void Awake()
    {
        storages ??= new List<Storage>();
        ai ??= new List<CustomerAI>();
        usedValues ??= new List<int>();
    }

    protected override void OnEnable()
    {
        // Each subscription needs its match in OnDisable; without it a disabled manager would go
        // on answering, and enabling it again would subscribe the handler twice.
        EventsManager.GetStorageContainer += GetStorageContainer;
        EventsManager.GetAllStorages += GetAllStorages;
        EventsManager.OnUpdateStorages += SetStorages;
        EventsManager.OnSendVipCustomer += SendVipCustomer;
        EventsManager.OnFireUpdate += FireUpdate;
    }

    protected override void OnDisable()
    {
        EventsManager.GetStorageContainer -= GetStorageContainer;
        EventsManager.GetAllStorages -= GetAllStorages;
        EventsManager.OnUpdateStorages -= SetStorages;
        EventsManager.OnSendVipCustomer -= SendVipCustomer;
        EventsManager.OnFireUpdate -= FireUpdate;
    }

    protected override void Start()
    {
        // Racks are collected before spawning begins, so the list is filled by the time the first
        // customer is linked to this manager.
        SetStorages();
        StartSpawnRoutine();
        SetThiefCount();
    }

    private Transform? GetStorageContainer() => storageContainer;

    /// <summary>
    /// Hands out the live list, not a copy: SetStorages clears and refills the same object, so a
    /// caller must not be looping over it during a refresh.
    /// </summary>
    private List<Storage>? GetAllStorages() => storages;

    public void SetStorages()
    {
        storages.Clear();
        if (storageContainer == null) return;
        foreach (var s in storageContainer.GetComponentsInChildren<Storage>())
        {
            UpdateStorages(true, s);
        }
    }

    /// <summary>
    /// Adding makes no check for duplicates; SetStorages avoids them by clearing the list first.
    /// </summary>
    public void UpdateStorages(bool add, Storage storage)
    {
        if (add) storages.Add(storage);
        else storages.Remove(storage);
    }

    public void StartSpawnRoutine()
    {
        if (Cor_Spawning != null) StopCoroutine(Cor_Spawning);
        Cor_Spawning = StartCoroutine(CorSpawning());
    }

    public static void SetThiefCount()
    {
        DB.ThiefCstmrsTarget = Rng.Range(12, 25);
        DB.ThiefCstmrEnabled = false;
    }

    /// <summary>
    /// Draws again until it hits a number not yet in usedValues, then records it. At least one
    /// number in the range must still be unused, or the loop cannot end.
    /// </summary>
    public int UniqueRandomInt(int min, int max)
    {
        while (true)
        {
            int n = Rng.Range(min, max);
            if (usedValues.Contains(n)) continue;
            usedValues.Add(n);
            return n;
        }
    }

    private IEnumerator CorSpawning()
    {
        for (int i = 0; i < spawnLimit; i++)
        {
            int n = UniqueRandomInt(0, spawnLimit);
            // Template names count from 1 while draws start at 0, so a draw of 0 loads the name
            // ending in " 1".
            string path = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}", customerResPath, n + 1);
            var template = Resources.Load(path);
            if (template == null)
            {
                // A missing template still uses up its number and its turn in the loop, so the
                // pool ends up one customer smaller.
                Log.Warn("No customer template at \"" + path + "\"; that pedestrian is left out");
            }
            else
            {
                var go = spawnPoint != null
                    ? EngineObject.Instantiate(template, spawnPoint.position, spawnPoint.rotation, AiContainer)
                    : EngineObject.Instantiate(template, AiContainer);
                var customer = go.GetComponent<CustomerAI>();
                if (customer != null)
                {
                    customer.SetData(this);
                    ai.Add(customer);
                }
            }
            yield return new WaitForSeconds(Rng.Range(spawnDelayRange.X, spawnDelayRange.Y));
        }
    }

    public void SendVipCustomer()
    {
        var template = Resources.Load(customerResPath + " Vip");
        if (template == null)
        {
            Log.Warn("No VIP customer template at \"" + customerResPath + " Vip\"");
            return;
        }
        var go = spawnPoint != null
            ? EngineObject.Instantiate(template, spawnPoint.position, spawnPoint.rotation, AiContainer)
            : EngineObject.Instantiate(template, AiContainer);
        var vip = go.GetComponent<CustomerVip>();
        // The wait point and trigger are stored before CustomerAI.SetData runs, so they are
        // already in place if the VIP's start needs them.
        if (vip != null) vip.SetData(vipWaitPoint, shopTrigger);
        var customer = go.GetComponent<CustomerAI>();
        if (customer != null) customer.SetData(this);
    }

    /// <summary>A fire empties the queue behind the customer being served.</summary>
    public void FireUpdate(bool isFireOn)
    {
        // The trigger hears about both the start and the end of a fire; the line below is only
        // touched at the start.
        if (shopTrigger != null) shopTrigger.FireUpdate(isFireOn);
        if (!isFireOn || checkoutCounter == null) return;
        var line = checkoutCounter.waitingCustomers;
        // Walks backwards so that RemoveAt never shifts an entry still to be visited, and stops at
        // 1 to keep the customer at the counter: a line of four loses indexes 3, 2 and 1.
        for (int i = line.Count - 1; i >= 1; i--)
        {
            var c = line[i];
            // Removed before the switch, so code run by the state change already sees the
            // shortened line. An empty entry is dropped too, but does not lower CustomersInShop.
            line.RemoveAt(i);
            if (c == null || c.stateManager == null) continue;
            c.stateManager.SwitchState(c.stateManager.FireRunState);
            // They leave without paying, so they are no longer in the shop.
            DB.CustomersInShop -= 1;
        }
        // Gives 1 when a customer remains at the counter and 0 when the line was empty.
        checkoutCounter.cusStandPointsCount = Math.Min(1, line.Count);
    }
}
