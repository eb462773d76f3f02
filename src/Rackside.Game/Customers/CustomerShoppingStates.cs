/*
 * Moves a customer through a visit as a chain of states, each of which starts a walk or timer on
 * entry and polls it on update before calling SwitchState. Walking to a rack leads to shopping,
 * which returns to the walk whenever the next wished kind hangs elsewhere. Once the wish list is
 * empty, the visit goes to a fitting room, the thief state, the counter, or an angry exit to the
 * street if nothing was picked. The states share their data through CustomerAI: the wish list,
 * picked products, current rack, stand point and fitting room. DB.CustomersInShop is lowered here
 * only when a visit ends without products.
 */
using Rackside.Engine;

namespace Rackside.Game;

// The street walk and the visit to the racks and fitting rooms.

public sealed class C_WalkState : CustomerBaseState
{
    public override void EnterState(CustomerStateManager customer)
    {
        var ai = customer.AI!;
        if (ai.walkEndPoint == null) return;
        ai.AgentAnimUpdate(true, "isWalking", ai.walkEndPoint.position, ai.walkSpeed);
    }

    /// <summary>
    /// Arrival ends the customer's walk: a VIP is destroyed through its CustomerVip component,
    /// while anyone else is reset through ResetCustomer.
    /// </summary>
    public override void UpdateState(CustomerStateManager customer)
    {
        var ai = customer.AI!;
        if (!ai.StopDistanceToTargetReached()) return;
        if (ai.isVip)
        {
            var vip = ai.GetComponent<CustomerVip>();
            if (vip != null) vip.DestroyVip();
            return;
        }
        ai.ResetCustomer();
    }

    public override void ExitState(CustomerStateManager customer) => customer.AI!.AgentAnimUpdate(false, "isWalking", default, 0f);
}

/// <summary>
/// Walks to the rack that shopping has already chosen, or to a random one when none is set, then
/// hands over to C_ShoppingState on arrival.
/// </summary>
public sealed class C_GoToStorageState : CustomerBaseState
{
    public Transform? storageStandPoint;

    public override void EnterState(CustomerStateManager customer)
    {
        var ai = customer.AI!;
        if (ai.shoppingBag != null) ai.shoppingBag.SetActive(true);
        // A rack set by SetStorage must survive this entry, because it holds the kind the customer
        // is coming for; the random draw only fills an empty slot.
        if (ai.currentGoToStorage == null) ai.currentGoToStorage = RandomRackWithStandPoint();
        if (ai.currentGoToStorage == null)
        {
            // No rack to walk to: the visit ends as one that found nothing, instead of drawing forever.
            Log.Warn(ai.name + " came in but no rack has a stand point; it leaves");
            customer.ShoppingState.NoProductsFound(customer);
            return;
        }
        var points = ai.currentGoToStorage.standPoints;
        storageStandPoint = points[Rng.Range(0, points.Count)];
        // Shopping reads this copy from CustomerAI to turn the customer towards the stand point
        // while it reaches.
        ai.storageStandPoint = storageStandPoint;
        ai.AgentAnimUpdate(true, "isWalking", storageStandPoint.position, ai.walkSpeed);
    }

    /// <summary>
    /// Draws racks until one has a stand point, which gives each usable entry the same chance. The
    /// first pass proves that one exists, as the draw would otherwise never end: with three racks
    /// and one usable, it repeats until that index comes up.
    /// </summary>
    private static Storage? RandomRackWithStandPoint()
    {
        var all = EventsManager.DoFireGetAllStorages();
        if (all is null || all.Count == 0) return null;
        bool any = false;
        foreach (var s in all)
        {
            if (s != null && s.standPoints.Count > 0)
            {
                any = true;
                break;
            }
        }
        if (!any) return null;
        while (true)
        {
            var s = all[Rng.Range(0, all.Count)];
            if (s != null && s.standPoints.Count > 0) return s;
        }
    }

    public override void UpdateState(CustomerStateManager customer)
    {
        if (customer.AI!.StopDistanceToTargetReached()) customer.SwitchState(customer.ShoppingState);
    }

    public override void ExitState(CustomerStateManager customer) => customer.AI!.AgentAnimUpdate(false, "isWalking", default, 0f);
}

/// <summary>
/// Alternates two timed phases per product, reaching and bagging, chosen by isProductPicked. After
/// each product or dropped kind, ChangeState and SetStorage call each other until a rack is found
/// or the wish list is empty.
/// </summary>
public sealed class C_ShoppingState : CustomerBaseState
{
    public const float ReachTime = 1.3f;
    public const float BagTime = 1.8f;

    /// <summary>
    /// Shared by both phases, so PickProduct and ReachForBag set it back to zero when they hand
    /// over.
    /// </summary>
    public float timer;
    public bool isProductPicked;
    public ClotheData? shoppedProduct;
    public float lerp;
    public Transform? standPoint;
    public ClotheDataType clotheTypeToShop;
    public ClotheDataType notFoundClotheType;
    public Storage? storage;
    public HangerContainer? container;
    /// <summary>
    /// Drawn once per entry into the state, so it covers all products taken before the customer
    /// walks to another rack; true skips the price check.
    /// </summary>
    public bool randomnessIsInFavor;

    public override void EnterState(CustomerStateManager customer) => SetState(customer, true);

    public override void ExitState(CustomerStateManager customer) => SetState(customer, false);

    /// <summary>
    /// Entry and exit both clear the timers and the picked flag, so a return from another rack
    /// starts with a full reach. Only entry goes on to look for a rack.
    /// </summary>
    private void SetState(CustomerStateManager customer, bool enter)
    {
        lerp = 0f;
        timer = 0f;
        isProductPicked = false;
        var ai = customer.AI!;
        if (ai.anim != null) ai.anim.SetBool("isShopping", enter);
        if (!enter) return;
        randomnessIsInFavor = Utilities.RandomnessIsInFavor();
        SetStorage(customer);
    }

    /// <summary>Looks for the rack with the first wished kind; walks there, stays, or drops the kind.</summary>
    public void SetStorage(CustomerStateManager customer)
    {
        var ai = customer.AI!;
        if (ai.clotheTypesToBuy.Count == 0)
        {
            // With no wishes left there is nothing to remove, so this call goes straight to the
            // choice of how the visit ends.
            ChangeState(customer, true);
            return;
        }
        clotheTypeToShop = ai.clotheTypesToBuy[0];
        if (StorageIsAvailable())
        {
            // A different rack means walking first; re-entering this state then runs the search
            // again, and finding the same rack lets the customer stay and reach.
            if (!ReferenceEquals(storage, ai.currentGoToStorage))
            {
                ai.currentGoToStorage = storage;
                customer.SwitchState(customer.GoToStorageState);
                return;
            }
            standPoint = ai.storageStandPoint;
            return;
        }
        // Runs before the thought because it records notFoundClotheType. It also removes at least
        // the first wish, so the mutual calls with SetStorage must come to an end.
        ChangeState(customer, true);
        if (!ai.isVip) ai.SetThought(notFoundClotheType, 0);
    }

    /// <summary>
    /// Takes the first container of the wished kind in list order. Both results are cleared
    /// beforehand, so a failed search leaves no rack or container from an earlier wish.
    /// </summary>
    private bool StorageIsAvailable()
    {
        ReOrderStoragesForMannequin();
        storage = null;
        container = null;
        var all = EventsManager.DoFireGetAllStorages();
        if (all is null) return false;
        foreach (var s in all)
        {
            if (s == null || s.products.Count == 0) continue;
            foreach (var unit in s.HangerContainers)
            {
                if (unit == null || unit.clotheType != clotheTypeToShop) continue;
                storage = s;
                container = unit;
                return true;
            }
        }
        return false;
    }

    /// <summary>Mannequins move to the front of their parent, so the next rebuilt rack list searches them first.</summary>
    private static void ReOrderStoragesForMannequin()
    {
        var all = EventsManager.DoFireGetAllStorages();
        if (all is null) return;
        int next = 0;
        foreach (var s in all)
        {
            if (s == null || !Utilities.IsMannequinType(s.productType)) continue;
            // Counting up keeps the mannequins in their existing order: two found at positions 2
            // and 5 of the list get sibling indices 0 and 1.
            s.transform.SetSiblingIndex(next++);
        }
    }

    public override void UpdateState(CustomerStateManager customer)
    {
        if (!isProductPicked) ReachForProduct(customer);
        else ReachForBag(customer);
    }

    private void ReachForProduct(CustomerStateManager customer)
    {
        var ai = customer.AI!;
        if (standPoint != null) CustomerStateManager.EaseTowards(ai.transform, CustomerStateManager.FacingOf(standPoint), ref lerp);
        timer += Time.deltaTime;
        if (timer <= ReachTime) return;
        // The product may be gone by the time the reach ends, so the search starts over. The timer
        // is not cleared here: if the same rack still matches, the next attempt comes on the
        // following update.
        if (container == null || !container.TryGetClothe(out var product) || product == null)
        {
            SetStorage(customer);
            return;
        }
        int step = DB.TutorialStep;
        // The price is ignored at these two tutorial steps and when the draw on entry was
        // favourable.
        if (step != 7 && step != 8 && !randomnessIsInFavor)
        {
            float price = DB.GetSellingPrice(product.ClotheDataType);
            // Anything from 90 percent of the maximum price upwards is refused, except by a VIP.
            // With a maximum of 20 the limit is 18: a price of 17 is accepted, 18 is not. A
            // refusal drops every wish for the kind, and the thought takes the kind from the
            // product because ChangeState may already have moved clotheTypeToShop to the next
            // wish.
            if (!(price < 0.9f * product.maximum_price) && !ai.isVip)
            {
                ChangeState(customer, true);
                ai.SetThought(product.ClotheDataType, 1);
                return;
            }
        }
        // The product leaves the container before it is attached to the hand, so the rack no
        // longer offers it to another search.
        container.RemoveFromStorage(product);
        PickProduct(ai, product);
    }

    /// <summary>
    /// Attaches the product to the grab point with a neutral local transform, so it follows the
    /// hand, and starts the bag phase by setting isProductPicked.
    /// </summary>
    private void PickProduct(CustomerAI ai, ClotheData product)
    {
        timer = 0f;
        shoppedProduct = product;
        var t = product.transform;
        t.SetParent(ai.productGrabPoint, false);
        t.localPosition = System.Numerics.Vector3.Zero;
        t.localRotation = System.Numerics.Quaternion.Identity;
        t.localScale = System.Numerics.Vector3.One;
        product.AnimateClothe(false);
        ai.shoppedProducts.Add(product);
        EventsManager.DoFireSetPriceLabelsActiveState();
        isProductPicked = true;
    }

    private void ReachForBag(CustomerStateManager customer)
    {
        timer += Time.deltaTime;
        if (timer <= BagTime) return;
        timer = 0f;
        isProductPicked = false;
        // The bagged product is only hidden; it stays in shoppedProducts, which later decides
        // whether the visit found anything.
        if (shoppedProduct != null) shoppedProduct.gameObject.SetActive(false);
        ChangeState(customer, false);
    }

    /// <summary>
    /// Updates the wish list, then continues shopping or picks the ending. A picked product uses up
    /// one wish, a missing or refused kind uses up all of its wishes: from A, A, B, a pick leaves
    /// A, B, and failing to find A then leaves B.
    /// </summary>
    public void ChangeState(CustomerStateManager customer, bool clotheTypeNotFound)
    {
        var ai = customer.AI!;
        var list = ai.clotheTypesToBuy;
        if (clotheTypeNotFound)
        {
            // Every wish for the kind goes; a loop rather than a predicate, which would be a new delegate each time.
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (list[i] == clotheTypeToShop) list.RemoveAt(i);
            }
            notFoundClotheType = clotheTypeToShop;
        }
        else if (list.Count > 0)
        {
            list.RemoveAt(0);
        }

        if (list.Count > 0)
        {
            SetStorage(customer);
            return;
        }
        // Tested only after the list is empty, so a customer who missed some kinds but picked
        // others still goes on to pay or try on.
        if (ai.shoppedProducts.Count == 0)
        {
            NoProductsFound(customer);
            return;
        }
        // VIPs skip the fitting room whatever the draw gives; a favourable draw leads others on to
        // the thief check and the counter.
        if (!Utilities.RandomnessIsInFavor() && !ai.isVip)
        {
            CheckFittingRoom(customer);
            return;
        }
        if (DB.FirstDay == 1 && DB.TotalCustomers >= DB.ThiefCstmrsTarget && !DB.ThiefCstmrEnabled && ai.canBecomeThief)
        {
            customer.SwitchState(customer.ThiefState);
            return;
        }
        customer.SwitchState(customer.GoToCounterState);
    }

    internal static void CheckFittingRoom(CustomerStateManager customer)
    {
        var ai = customer.AI!;
        var spawner = EventsManager.DOFireGetItemSpawner();
        FittingRoom? room = spawner != null ? spawner.GetFittingRoom() : null;
        if (room != null)
        {
            // Claimed before the walk begins, not on arrival, so the room counts as occupied while
            // the customer is on its way. C_OutFittingRoomState releases it.
            room.isOccupied = true;
            ai.fittingRoom = room;
            customer.SwitchState(customer.GoToFittingState);
            return;
        }
        ai.SetThought("", 2);
        customer.SwitchState(customer.GoToCounterState);
    }

    /// <summary>
    /// Ends a visit without products, from shopping or from a rack walk that found no rack. The
    /// decrement balances the increment made on admission, which the limit on customers inside
    /// depends on, so it must run once per failed visit.
    /// </summary>
    public void NoProductsFound(CustomerStateManager customer)
    {
        customer.AI!.ResetCustomerData();
        customer.SwitchState(customer.ShopFailState);
        DB.CustomersInShop -= 1;
    }
}

/// <summary>
/// Holds the customer in the angry animation for AngryTime, then sends it back to the street walk.
/// </summary>
public sealed class C_ShopFailState : CustomerBaseState
{
    public const float AngryTime = 2.7f;

    public float timer;

    public override void EnterState(CustomerStateManager customer)
    {
        timer = 0f;
        var anim = customer.AI!.anim;
        if (anim != null) anim.SetTrigger("isAngry");
    }

    public override void UpdateState(CustomerStateManager customer)
    {
        timer += Time.deltaTime;
        if (timer > AngryTime) customer.SwitchState(customer.walkState);
    }

    public override void ExitState(CustomerStateManager customer) => timer = 0f;
}

public sealed class C_GoToFittingState : CustomerBaseState
{
    public Transform? enterPoint;

    public override void EnterState(CustomerStateManager customer)
    {
        var ai = customer.AI!;
        var room = ai.fittingRoom;
        enterPoint = room != null ? room.enterPoint : null;
        // Without a room or entry point there is nowhere to walk, so the customer goes directly to
        // the counter.
        if (enterPoint == null)
        {
            customer.SwitchState(customer.GoToCounterState);
            return;
        }
        ai.AgentAnimUpdate(true, "isWalking", enterPoint.position, ai.walkSpeed);
    }

    public override void UpdateState(CustomerStateManager customer)
    {
        if (customer.AI!.StopDistanceToTargetReached()) customer.SwitchState(customer.InFittingRoomState);
    }

    public override void ExitState(CustomerStateManager customer) => customer.AI!.AgentAnimUpdate(false, "isWalking", default, 0f);
}

/// <summary>
/// Works in two steps split by isInside: walking to the inside point, then waiting. The timer only
/// advances after arrival, so the walk does not shorten the TryOnTime wait.
/// </summary>
public sealed class C_InFittingRoomState : CustomerBaseState
{
    public const float TryOnTime = 5f;

    public Transform? insidePoint;
    public bool isInside;
    public float timer;

    public override void EnterState(CustomerStateManager customer)
    {
        var ai = customer.AI!;
        var room = ai.fittingRoom;
        insidePoint = room != null ? room.insidePoint : null;
        isInside = false;
        timer = 0f;
        if (insidePoint != null) ai.AgentAnimUpdate(true, "isWalking", insidePoint.position, ai.walkSpeed);
    }

    public override void UpdateState(CustomerStateManager customer)
    {
        var ai = customer.AI!;
        if (!isInside)
        {
            // A missing inside point counts as having arrived, which keeps the customer from
            // waiting for a walk that never started.
            if (insidePoint != null && !ai.StopDistanceToTargetReached()) return;
            isInside = true;
            if (ai.fittingRoom != null) ai.fittingRoom.SetCurtains(false);
            ai.AgentAnimUpdate(false, "isWalking", default, 0f);
            return;
        }
        timer += Time.deltaTime;
        if (timer > TryOnTime) customer.SwitchState(customer.OutFittingRoomState);
    }

    public override void ExitState(CustomerStateManager customer) => customer.AI!.AgentAnimUpdate(false, "isWalking", default, 0f);
}

/// <summary>
/// Reverses the curtain call made inside, walks the customer back to the entry point and then on to
/// the counter.
/// </summary>
public sealed class C_OutFittingRoomState : CustomerBaseState
{
    public Transform? enterPoint;

    public override void EnterState(CustomerStateManager customer)
    {
        var ai = customer.AI!;
        var room = ai.fittingRoom;
        if (room == null)
        {
            customer.SwitchState(customer.GoToCounterState);
            return;
        }
        room.SetCurtains(true);
        enterPoint = room.enterPoint;
        if (enterPoint != null) ai.AgentAnimUpdate(true, "isWalking", enterPoint.position, ai.walkSpeed);
        // The room is released as the customer starts to leave, so it can be claimed again before
        // this one reaches the entry point.
        room.isOccupied = false;
    }

    public override void UpdateState(CustomerStateManager customer)
    {
        // With no entry point no walk was started, so the first update moves on to the counter.
        if (enterPoint == null || customer.AI!.StopDistanceToTargetReached()) customer.SwitchState(customer.GoToCounterState);
    }

    public override void ExitState(CustomerStateManager customer) => customer.AI!.AgentAnimUpdate(false, "isWalking", default, 0f);
}
