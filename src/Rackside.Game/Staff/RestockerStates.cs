/*
 * Takes a worker from applicant to shelf-filler: it walks in and waits, and once hired it fetches
 * reserved clothes and hangs them on racks. RestockerStateManager enters, updates and exits the
 * states, which reach the worker through manager.AI, so that has to be set first. The reservation
 * lives in RestockManager.selectedClothesData, the load in the AI's boxPickPoint and the chosen
 * rack in selectedStorage and selectedRack, so these outlast a switch. A state's own fields are
 * set again on entry, since its one instance is reused on every round.
 */
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>One state of the restocker's machine.</summary>
public abstract class RestockerBaseState
{
    public virtual void EnterState(RestockerStateManager manager) { }

    public virtual void UpdateState(RestockerStateManager manager) { }

    public virtual void ExitState(RestockerStateManager manager) { }

    /// <summary>The workers' interval timer: the action is due on the first frame in a state, then every interval.</summary>
    public static bool IntervalDue(ref float timer, ref float timerTarget, float savedTimerTarget)
        => CashierBaseState.IntervalDue(ref timer, ref timerTarget, savedTimerTarget);

    public const string NothingToFetch = "No Clothes to place! Order Some";
    public const string NoRackWithRoom = "All Shelves have been fully stocked, Order Some";
}

/// <summary>From the street to the applicant's waiting spot.</summary>
public sealed class WR_WalkToHireState : RestockerBaseState
{
    public override void EnterState(RestockerStateManager manager) => manager.AI!.BeginApplicantWalk(manager.AI!.walkEndPoint);

    public override void UpdateState(RestockerStateManager manager)
    {
        if (manager.AI!.StopDistanceToTargetReached()) manager.SwitchState(manager.waitForHiringState);
    }

    public override void ExitState(RestockerStateManager manager) => manager.AI!.EndWalk();
}

/// <summary>Standing at the waiting spot, turning to face the shop, until hired or sent away.</summary>
public sealed class WR_WaitForHiringState : RestockerBaseState
{
    public float lerp;
    public bool hasRotated;
    public Transform? shopLookPoint;

    public override void EnterState(RestockerStateManager manager)
    {
        lerp = 0f;
        hasRotated = false;
        shopLookPoint = manager.AI!.shopLookPoint;
        manager.AI!.BeginWaitingForHire();
    }

    public override void UpdateState(RestockerStateManager manager)
    {
        // The turn's progress is kept in lerp between frames, and once TurnToShop reports true it
        // is not called again.
        if (!hasRotated) hasRotated = manager.AI!.TurnToShop(shopLookPoint, ref lerp);
    }

    public override void ExitState(RestockerStateManager manager) => manager.AI!.SetWaiting(false);
}

/// <summary>Back to where it came from, and gone.</summary>
public sealed class WR_LeaveState : RestockerBaseState
{
    public override void EnterState(RestockerStateManager manager)
    {
        var ai = manager.AI!;
        if (ai.thoughtBubble != null) ai.thoughtBubble.Show(false);
        ai.BeginApplicantWalk(ai.walkStartPoint);
    }

    /// <summary>
    /// No switch to another state follows from here; arrival is checked every frame and ends with
    /// the worker vanishing.
    /// </summary>
    public override void UpdateState(RestockerStateManager manager) => manager.AI!.VanishOnArrival();

    public override void ExitState(RestockerStateManager manager) => manager.AI!.EndWalk();
}

/// <summary>Hired: at its work spot, looking every few seconds for something to shelve.</summary>
public sealed class WR_FindClothesState : RestockerBaseState
{
    public bool destinationReached;
    public Transform? workPoint;
    public float timer;
    public float timerTarget;
    public float savedTimerTarget;

    public override void EnterState(RestockerStateManager manager)
    {
        var ai = manager.AI!;
        ai.SetUsePoint(false);
        // A spot is asked for only while the worker has none. GetWorkStartPoint hands each spot
        // out once, so asking on every return to this state would use up the spots of the others.
        if (ai.workStartPoint == null && ai.rManager != null) ai.workStartPoint = ai.rManager.GetWorkStartPoint();
        workPoint = ai.workStartPoint;
        destinationReached = ai.SetOffFor(workPoint);
        timer = 0f;
        timerTarget = 0f;
        savedTimerTarget = ai.lookForBoxesInterval;
    }

    public override void UpdateState(RestockerStateManager manager)
    {
        var ai = manager.AI!;
        // The spot's rotation is applied only on the frame ArrivesNow reports the arrival, so the
        // worker is not turned while still walking.
        if (ai.ArrivesNow(ref destinationReached) && workPoint != null) ai.transform.rotation = workPoint.rotation;
        if (!IntervalDue(ref timer, ref timerTarget, savedTimerTarget)) return;
        var r = ai.rManager;
        // Store room stock is tried only when the first call leaves the reservation empty. With a
        // limit of 5, three loose items and ten in store, the trip is for the three loose ones.
        // Items still reserved from a broken-off trip also make the first call true, so they are
        // fetched without a new find.
        if (r != null && (r.TryGetNewClothe() || r.TryGetNewStoreClothe()))
        {
            ai.ShowThought(null);
            ai.ActiveGoToClothState();
            return;
        }
        ai.ShowThought(NothingToFetch);
    }

    public override void ExitState(RestockerStateManager manager) => manager.AI!.EndWalk();
}

/// <summary>Walking to the next reserved item: to the shelf in the store room that holds it, or to the item itself.</summary>
public sealed class WR_GoToClotheState : RestockerBaseState
{
    public Transform? boxTrans;
    public float timer;
    public float timerTarget;
    public float savedTimerTarget;

    public override void EnterState(RestockerStateManager manager)
    {
        var ai = manager.AI!;
        var r = ai.rManager;
        boxTrans = null;
        // Items sold or cleared away since they were reserved are let go first.
        if (r != null)
        {
            // Walks backwards so that RemoveAt does not shift entries still to be checked.
            for (int i = r.selectedClothesData.Count - 1; i >= 0; i--)
            {
                if (r.selectedClothesData[i] == null) r.selectedClothesData.RemoveAt(i);
            }
        }
        // The item is only looked at here and stays at the front of the reservation;
        // WR_PickClotheState takes the same index 0 after the walk.
        var first = r != null && r.selectedClothesData.Count > 0 ? r.selectedClothesData[0] : null;
        if (first != null)
        {
            // An item on a stocking shelf is reached from the shelf's stand point. Without a shelf
            // or a stand point the worker heads for the item's own transform.
            var shelf = first.GetComponentInParent<StockingShelf>();
            boxTrans = shelf != null && shelf.standPoint != null ? shelf.standPoint : first.transform;
        }
        ai.SetUsePoint(false);
        ai.AgentAnimUpdate(true, PersonAnim.IsWalking, boxTrans, ai.walkSpeed);
        timer = 0f;
        timerTarget = 0f;
        savedTimerTarget = ai.goToBoxInterval;
    }

    public override void UpdateState(RestockerStateManager manager)
    {
        var ai = manager.AI!;
        var r = ai.rManager;
        // Nothing is left to walk to when the reservation is empty or the target has gone, for
        // example when the item was destroyed on the way, so the worker starts over.
        if (r == null || r.selectedClothesData.Count == 0 || boxTrans == null)
        {
            ai.ActiveStartWorkState();
            return;
        }
        // Called before the checks so the timer runs on every frame. Here it only decides how
        // often the destination is refreshed, which follows an item that has moved; arrival does
        // not wait for it.
        bool due = IntervalDue(ref timer, ref timerTarget, savedTimerTarget);
        // Checked every frame too, so an item the player took is never walked to and "picked" from the player's arms.
        if (r.UpdateClothIfClothInPlayerHand())
        {
            // The call above has already removed the carried items, but the rest stay reserved.
            // With five reserved and one taken, four remain and the next search can add one more.
            ai.ActiveStartWorkState();
            return;
        }
        if (ai.StopDistanceToTargetReached())
        {
            manager.SwitchState(manager.pickClothesState);
            return;
        }
        if (due) ai.UpdateDestination(boxTrans);
    }

    public override void ExitState(RestockerStateManager manager) => manager.AI!.EndWalk();
}

/// <summary>Takes the first reserved item into the restocker's own carried stack.</summary>
public sealed class WR_PickClotheState : RestockerBaseState
{
    public ClotheData? clothe;

    /// <summary>
    /// The whole pick happens on entry, and each path leaves the state before this method returns,
    /// so there is no UpdateState. The last statement on a path must be the switch, because the
    /// next state has already been entered when it comes back.
    /// </summary>
    public override void EnterState(RestockerStateManager manager)
    {
        var ai = manager.AI!;
        var r = ai.rManager;
        clothe = r != null && r.selectedClothesData.Count > 0 ? r.selectedClothesData[0] : null;
        if (clothe == null || r == null)
        {
            // A destroyed item at the front is dropped here, otherwise the next trip would meet
            // the same dead entry.
            if (r != null && r.selectedClothesData.Count > 0) r.selectedClothesData.RemoveAt(0);
            ai.ActiveStartWorkState();
            return;
        }
        ai.TakeItem(clothe);
        r.RemoveFromSelectedClotheList(clothe);
        var stack = ai.boxPickPoint;
        // One item is taken per walk. The worker goes back for the next until its stack is full or
        // the reservation is empty; a reservation of five means up to five walks before it looks
        // for a rack.
        if (stack == null || stack.IsStackFull() || r.selectedClothesData.Count == 0) manager.SwitchState(manager.findStorageState);
        else manager.SwitchState(manager.goToClotheState);
    }

    /// <summary>
    /// Runs from the switch inside EnterState, so the item has already been taken when the boxes
    /// are checked.
    /// </summary>
    public override void ExitState(RestockerStateManager manager)
    {
        // A delivery box the restocker emptied goes away now.
        var spawner = EventsManager.DOFireGetItemSpawner();
        if (spawner == null) return;
        var boxes = spawner.SpawnedBoxes;
        // Looks through all spawned boxes, not just the one last used, and goes backwards so that
        // a box leaving the list as it is destroyed does not make the loop skip another.
        for (int i = boxes.Count - 1; i >= 0; i--)
        {
            var box = boxes[i];
            if (box == null) continue;
            var filler = box.spawner;
            if (filler != null && filler.IsCrateEmpty()) EventsManager.DOFireOnDestroyBox(box);
        }
    }
}

/// <summary>Back at the work spot with a load, looking every few seconds for a rack to hang the top item on.</summary>
public sealed class WR_FindStorageState : RestockerBaseState
{
    public ClotheDataType clothe;
    public bool destinationReached;
    public Transform? workPoint;
    public float timer;
    public float timerTarget;
    public float savedTimerTarget;
    private float _turn;

    public override void EnterState(RestockerStateManager manager)
    {
        var ai = manager.AI!;
        // The kind is read once, as nothing leaves the stack in this state. With no stack it is
        // None, and TryGetStorageRack then finds neither a matching nor an empty rack.
        clothe = ai.boxPickPoint != null ? ai.boxPickPoint.GetClotheType() : ClotheDataType.None;
        _turn = 0f;
        workPoint = ai.workStartPoint;
        destinationReached = ai.SetOffFor(workPoint);
        timer = 0f;
        timerTarget = 0f;
        savedTimerTarget = ai.lookForShelvesInterval;
    }

    public override void UpdateState(RestockerStateManager manager)
    {
        var ai = manager.AI!;
        ai.ArrivesNow(ref destinationReached);
        if (destinationReached && ai.shopLookPoint != null) ai.TurnTowards(ai.shopLookPoint.position, ref _turn);
        if (!IntervalDue(ref timer, ref timerTarget, savedTimerTarget)) return;
        var r = ai.rManager;
        // The search does not wait for arrival at the work spot. The first check is due on the
        // first frame, so a worker with a rack available turns round almost at once.
        if (r != null && r.TryGetStorageRack(ai, clothe, out var storage, out var rack))
        {
            ai.ShowThought(null);
            ai.ActiveGoToStorageState(storage!, rack!);
            return;
        }
        ai.ShowThought(NoRackWithRoom);
        // The carrying pose is dropped only when the stack is empty and no loose items are
        // waiting; a missing manager counts as none waiting.
        if (ai.boxPickPoint != null && ai.boxPickPoint.IsStackEmpty() && (r == null || r.clothesData.Count == 0)) ai.SetCarrying(false);
    }

    public override void ExitState(RestockerStateManager manager) => manager.AI!.EndWalk();
}

/// <summary>Walking to one of the chosen storage's stand points while its rack still has room.</summary>
public sealed class WR_GoToStorageState : RestockerBaseState
{
    public Transform? storagePoint;
    public float timer;
    public float timerTarget;
    public float savedTimerTarget;

    public override void EnterState(RestockerStateManager manager)
    {
        var ai = manager.AI!;
        var s = ai.selectedStorage;
        // Picks a stand point at random, or the storage's own position when it has none. A null
        // storage gives a null target, which RackAvailable catches on the first update.
        storagePoint = s != null && s.standPoints.Count > 0 ? s.standPoints[Rng.Range(0, s.standPoints.Count)] : s != null ? s.transform : null;
        ai.AgentAnimUpdate(true, PersonAnim.IsWalking, storagePoint, ai.walkSpeed);
        timer = 0f;
        timerTarget = 0f;
        savedTimerTarget = ai.goToStorageInterval;
    }

    public override void UpdateState(RestockerStateManager manager)
    {
        var ai = manager.AI!;
        bool due = IntervalDue(ref timer, ref timerTarget, savedTimerTarget);
        // Checked before arrival, so a rack that was filled or a storage the player picked up
        // during the walk sends the worker back to searching instead of placing.
        if (!RackAvailable(ai))
        {
            manager.SwitchState(manager.findStorageState);
            return;
        }
        if (ai.StopDistanceToTargetReached())
        {
            manager.SwitchState(manager.placeProductState);
            return;
        }
        if (due) ai.UpdateDestination(storagePoint);
    }

    /// <summary>
    /// Tests only that the storage and rack exist, that the player is not carrying the storage and
    /// that there is room. Whether the rack suits the item's kind is checked by
    /// WR_PlaceProductState.
    /// </summary>
    private static bool RackAvailable(WorkerRestockerAI ai)
    {
        var s = ai.selectedStorage;
        var rack = ai.selectedRack;
        if (s == null || rack == null) return false;
        return !RestockManager.IsStorageInPlayerHand(s) && !rack.IsRackFull();
    }

    public override void ExitState(RestockerStateManager manager) => manager.AI!.EndWalk();
}

/// <summary>At the rack: hangs the carried items one every few seconds, the first at once.</summary>
public sealed class WR_PlaceProductState : RestockerBaseState
{
    public HangerContainer? rack;
    public Storage? storage;
    public ClotheDataType clothe;
    public float timer;
    public float timerTarget;
    public float savedTimerTarget;
    private float _turn;

    public override void EnterState(RestockerStateManager manager)
    {
        var ai = manager.AI!;
        rack = ai.selectedRack;
        storage = ai.selectedStorage;
        clothe = ai.boxPickPoint != null ? ai.boxPickPoint.GetClotheType() : ClotheDataType.None;
        _turn = 0f;
        // The storage is held for the length of the placing, and there is no ExitState to give it
        // back. The switch to searching below releases it first, and the switch to
        // WR_ResetWorkerState leaves that to it; a new way out of this state has to do the same.
        ai.SetStorageReachable(storage, false);
        timer = 0f;
        timerTarget = 0f;
        savedTimerTarget = ai.placeProductsInterval;
    }

    public override void UpdateState(RestockerStateManager manager)
    {
        var ai = manager.AI!;
        if (storage != null) ai.TurnTowards(storage.transform.position, ref _turn);
        if (!IntervalDue(ref timer, ref timerTarget, savedTimerTarget)) return;
        var stack = ai.boxPickPoint;
        if (stack == null || stack.IsStackEmpty())
        {
            manager.SwitchState(manager.resetWorkerState);
            return;
        }
        // Read again for each item, because removing one brings another to the top. A rack of kind
        // A facing A, A, B takes two items, and the third check sends the worker off to find a
        // rack for B. A rack with kind None accepts whatever is on top.
        var top = stack.GetClotheType();
        if (rack == null || rack.IsRackFull() || (rack.clotheType != ClotheDataType.None && rack.clotheType != top))
        {
            // What is on top now belongs elsewhere: look for its own rack.
            ai.SetStorageReachable(storage, true);
            manager.SwitchState(manager.findStorageState);
            return;
        }
        var item = stack.RemoveFromRestockerStack();
        if (item != null)
        {
            item.transform.SetParent(null, true);
            rack.AddToRack(item);
            // The count belongs to the shared manager, so restockers under the same one add to a
            // single total.
            if (ai.rManager != null) ai.rManager.shelvedToday++;
            ai.ItemShelved();
        }
        // Leaves with the last item instead of waiting out another interval. The check further up
        // covers arriving with nothing to place.
        if (stack.IsStackEmpty()) manager.SwitchState(manager.resetWorkerState);
    }
}

/// <summary>Done at the rack: the storage is usable again and the carrying pose fades out before the next search.</summary>
public sealed class WR_ResetWorkerState : RestockerBaseState
{
    public float lerp;
    public bool hasLerped;

    public override void EnterState(RestockerStateManager manager)
    {
        var ai = manager.AI!;
        // Must come before selectedStorage is cleared, since that is the only reference this state
        // has to the storage it releases.
        ai.SetStorageReachable(ai.selectedStorage, true);
        ai.selectedStorage = null;
        ai.selectedRack = null;
        lerp = 0f;
        hasLerped = false;
    }

    public override void UpdateState(RestockerStateManager manager)
    {
        if (hasLerped) return;
        var ai = manager.AI!;
        // The fade takes about one second: at 0.25 the carry weight is 0.75, and the frame after
        // lerp reaches 1 finishes the job. hasLerped keeps the closing steps from running twice if
        // this state is updated again.
        if (lerp >= 1f)
        {
            hasLerped = true;
            ai.SetCarryWeight(0f);
            ai.SetHandIK(false);
            ai.ActiveStartWorkState();
            return;
        }
        lerp += Time.deltaTime;
        ai.SetCarryWeight(1f - Math.Clamp(lerp, 0f, 1f));
    }
}
