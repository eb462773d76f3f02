using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The volume across the pavement in front of the door. A pedestrian crossing it may come in: it gets a wish list
/// from what the racks hold (or, one time in three, from the owned licences) and starts shopping.
/// </summary>
public partial class CustomerShopTrigger : Component
{
    /// <summary>At most this many customers are inside at once.</summary>
    public const int MaxInside = 6;

    /// <summary>A wish list never grows past this many entries, whatever the store level.</summary>
    public const int MaxWishes = 51;

    public CustomersManager? customerManager;
    [NotCloned] public List<int> usedValues = new();

    // The trigger may be asked (by a VIP) while the sign keeps it hidden, before it ever woke: the list comes on first use.
    private List<int> UsedValues => usedValues ??= new List<int>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        var customer = other.GetComponent<CustomerAI>();
        if (customer == null) customer = other.GetComponentInParent<CustomerAI>();
        if (customer == null || customer.isVip) return;
        TryAdmit(customer);
    }

    /// <summary>The entry decision for one pedestrian crossing the trigger.</summary>
    public void TryAdmit(CustomerAI customer)
    {
        if (DB.dayEnded || DB.CustomersInShop > MaxInside - 1) return;
        if (Utilities.RandomnessIsInFavor() && AnyProductsFromShop(customer))
        {
            ProductsFound(customer);
            return;
        }
        if (AnyProductsFromLicense(customer)) ProductsFound(customer);
    }

    public void SetVipCustomer(CustomerAI customer)
    {
        if (!DB.dayEnded && DB.CustomersInShop <= MaxInside - 1 && AnyProductsFromShop(customer)) ProductsFound(customer);
    }

    public void ProductsFound(CustomerAI customer)
    {
        CheckTutorial(customer);
        customer.GoToShop();
        DB.CustomersInShop += 1;
    }

    private static void CheckTutorial(CustomerAI customer)
    {
        if (DB.TutorialStep != TutorialSteps.EnterCounter && DB.TutorialStep != TutorialSteps.ServeFirstCustomer) return;
        customer.clotheTypesToBuy.Clear();
        int n = Rng.Range(1, 4);
        for (int i = 0; i < n; i++) customer.clotheTypesToBuy.Add(ClotheDataType.Adinos_MenShirt);
    }

    public void FireUpdate(bool isFireOn)
    {
        if (DB.dayEnded) return;
        gameObject.SetActive(!isFireOn);
    }

    public bool AnyProductsFromShop(CustomerAI customer)
    {
        var racks = EventsManager.DoFireGetAllStorages();
        if (racks is null) return false;
        return BuildWishList(customer, racks.Count, j => racks[j] != null ? racks[j].products : null, true);
    }

    public bool AnyProductsFromLicense(CustomerAI customer)
    {
        var licenses = EventsManager.DOFireGetAllLicenseData();
        if (licenses is null) return false;
        return BuildWishList(customer, licenses.Count, j => licenses[j] is { isUnlocked: true } l ? l.products : null, false);
    }

    private static bool CounterHasStandPoints(CheckoutItem? counter)
        => counter != null && counter.cusStandPointsCount < counter.customerStandPoints.Length;

    private static int TotalProductsCount()
    {
        var racks = EventsManager.DoFireGetAllStorages();
        if (racks is null) return 0;
        int n = 0;
        foreach (var r in racks)
        {
            if (r != null) n += r.products.Count;
        }
        return n;
    }

    /// <summary>Draws kinds from the sources in random order; both builds share it, only their source differs.</summary>
    private bool BuildWishList(CustomerAI customer, int sourceCount, Func<int, List<ClotheData>?> source, bool skipEmpty)
    {
        if (customer.shopDataAssigned || !CounterHasStandPoints(customer.checkoutCounter)) return false;
        int total = TotalProductsCount();
        var range = customer.buyProductsRange;
        int wanted = Rng.Range(range.x, Math.Min(total, range.y) + 1);
        int added = 0, shoes = 0;
        for (int j = 0; j < sourceCount && added < wanted; j++)
        {
            int index = UniqueRandomInt(0, sourceCount);
            var products = source(index);
            if (products is null || (skipEmpty && products.Count == 0)) continue;
            if (products.Count == 0) continue;
            int n = Rng.Range(1, Math.Min(products.Count, wanted - added) + 1);
            int drawn = 0;
            for (int k = 0; k < n; k++)
            {
                if (added + drawn > MaxWishes - 1 || drawn >= products.Count) break;
                var p = products[Rng.Range(0, products.Count)];
                if (p == null) continue;
                bool isShoe = p.wearType == ClotheWearType.Shoes;
                if (shoes > 5 && isShoe) break;
                customer.clotheTypesToBuy.Add(p.ClotheDataType);
                drawn++;
                if (isShoe) shoes++;
            }
            added += drawn;
        }
        UsedValues.Clear();
        return added > 0;
    }

    private int UniqueRandomInt(int min, int max)
    {
        while (true)
        {
            int n = Rng.Range(min, max);
            if (UsedValues.Contains(n)) continue;
            UsedValues.Add(n);
            return n;
        }
    }
}
