/*
 * Carries a customer from the shop floor through the till and covers the ways a visit can end or
 * be interrupted. Each state sets itself up in EnterState, is polled by UpdateState and stops its
 * walk or animation in ExitState, while SwitchState on the manager moves between them. The usual
 * path is the counter's front point, then a queue place, then the wait; the payment, the fall and
 * the fire run are entered by calls from elsewhere. The states share the customer's CustomerAI,
 * above all its isInLine flag, checkoutCounterPoint and shoppedProducts, and the counter's
 * waitingCustomers list.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

// The way to the till, the queue, the payment, and the thief, the fall, the fire run and the VIP's wait.

public sealed class C_GoToCounterState : CustomerBaseState
{
    public Transform? standPoint;

    public override void EnterState(CustomerStateManager customer)
    {
        var ai = customer.AI!;
        var counter = ai.checkoutCounter;
        standPoint = counter != null ? counter.frontPoint : null;
        if (standPoint == null)
        {
            // With no front point there is nothing to walk to, so the queue state takes over at
            // once; the return keeps this state from starting a walk after it has been left.
            customer.SwitchState(customer.GoToCounterLineState);
            return;
        }
        ai.AgentAnimUpdate(true, "isWalking", standPoint.position, ai.walkSpeed);
    }

    public override void UpdateState(CustomerStateManager customer)
    {
        // A spot another customer stands on counts as reached from 1.5 m away, so several
        // customers heading for the one front point do not block each other.
        if (customer.AI!.StopDistanceToTargetReached()) customer.SwitchState(customer.GoToCounterLineState);
    }

    /// <summary>
    /// With active false, AgentAnimUpdate returns before it reads the destination and speed, so the
    /// default and the 0 are never used.
    /// </summary>
    public override void ExitState(CustomerStateManager customer) => customer.AI!.AgentAnimUpdate(false, "isWalking", default, 0f);
}

/// <summary>
/// Takes a queue place, walks to it, then turns to its facing before the wait begins. Entered again
/// while the customer is in line, it takes no new place and walks to whatever checkoutCounterPoint
/// holds by then.
/// </summary>
public sealed class C_GoToCounterLineState : CustomerBaseState
{
    public bool standPointReached;
    /// <summary>
    /// Progress of the turn, carried from frame to frame through the ref argument of EaseTowards;
    /// it must be back at 0 before a new turn.
    /// </summary>
    public float lerp;
    public CheckoutItem? counter;
    public Transform? standPoint;

    public override void EnterState(CustomerStateManager customer)
    {
        var ai = customer.AI!;
        lerp = 0f;
        // One place per visit: isInLine is set below and stays set until the payment ends or the
        // customer's data is reset.
        if (!ai.isInLine)
        {
            counter = ai.checkoutCounter;
            if (counter != null && counter.customerStandPoints.Length > 0)
            {
                // The number of places handed out is also the index of the next free one: at 2,
                // this customer gets index 2 and the count becomes 3.
                int place = counter.cusStandPointsCount;
                if (place >= counter.customerStandPoints.Length)
                {
                    // More people than places: the last place is shared rather than walking off the end of the line.
                    Log.Warn(ai.name + " found every queue place taken; it waits at the last one");
                    // With 5 places and a count of 5, the index falls back to 4. The count still
                    // rises below, so it follows customers rather than places and can exceed the
                    // array's length.
                    place = counter.customerStandPoints.Length - 1;
                }
                ai.checkoutCounterPoint = counter.customerStandPoints[place];
                counter.cusStandPointsCount += 1;
                counter.UpdateWaitingList(ai, true);
            }
        }
        // Without a point the walk and the turn are both skipped: the first update marks the place
        // as reached, the second switches to the wait.
        standPoint = ai.checkoutCounterPoint;
        standPointReached = false;
        if (standPoint != null) ai.AgentAnimUpdate(true, "isWalking", standPoint.position, ai.walkSpeed);
        ai.isInLine = true;
    }

    public override void UpdateState(CustomerStateManager customer)
    {
        var ai = customer.AI!;
        if (!standPointReached)
        {
            // The place at the till is walked onto, not stopped short of while the last customer steps away: paying
            // from a metre and a half off holds the card or cash out where the player behind the counter cannot reach it.
            var till = ai.checkoutCounter;
            bool tillPlace = till != null && till.customerStandPoints.Length > 0 && standPoint == till.customerStandPoints[0];
            // With a short stopping distance, a customer 1.2 m from an occupied place has arrived
            // if it is a later place, but keeps walking if it is the first.
            if (standPoint != null && !(tillPlace ? ai.OnTarget() : ai.StopDistanceToTargetReached())) return;
            standPointReached = true;
            ai.AgentAnimUpdate(false, "isWalking", default, 0f);
            return;
        }
        if (standPoint == null || CustomerStateManager.EaseTowards(ai.transform, CustomerStateManager.FacingOf(standPoint), ref lerp))
        {
            customer.SwitchState(customer.CheckoutWaitState);
        }
    }

    public override void ExitState(CustomerStateManager customer) => customer.AI!.AgentAnimUpdate(false, "isWalking", default, 0f);
}

/// <summary>The chat countdown shared by the queue and the payment: only the customer being served chats, once.</summary>
internal static class CounterChat
{
    /// <summary>
    /// Index 0 of the waiting list is taken as the customer being served; null when there is no
    /// counter or nobody waits.
    /// </summary>
    public static CustomerAI? FirstInLine(CheckoutItem? counter)
        => counter != null && counter.waitingCustomers.Count > 0 ? counter.waitingCustomers[0] : null;

    /// <summary>
    /// The calling state owns the timer and both flags. With a target of 3, the chat comes on the
    /// first frame the sum passes 3 seconds. The flags change even when the customer has no bubble
    /// component, so the countdown is not tried again.
    /// </summary>
    public static void Tick(CustomerAI? first, ref float timer, int timerTarget, ref bool firstOnCounter, ref bool chatActivated)
    {
        if (!firstOnCounter || chatActivated) return;
        timer += Time.deltaTime;
        if (timer <= timerTarget) return;
        if (first != null && first.thought != null) first.thought.SetChat();
        firstOnCounter = false;
        chatActivated = true;
    }
}

/// <summary>
/// Only holds the waiting pose and runs the chat countdown. It never switches state itself, so the
/// customer stays here until another caller moves it on.
/// </summary>
public sealed class C_CheckoutWaitState : CustomerBaseState
{
    public CheckoutItem? counter;
    /// <summary>
    /// 0 at the till, otherwise a random 1 to 4, since Rng.Range leaves out its upper end.
    /// </summary>
    public int waitType;
    /// <summary>
    /// The first in line when the state was entered, which need not be the customer this state
    /// belongs to.
    /// </summary>
    public CustomerAI? ai;
    public float timer;
    public int timerTarget;
    public bool firstOnCounter;
    public bool chatActivated;

    public override void EnterState(CustomerStateManager customer)
    {
        var me = customer.AI!;
        counter = me.checkoutCounter;
        if (counter != null) counter.SetCustomer();
        bool atCounter = counter != null && counter.customerStandPoints.Length > 0 && ReferenceEquals(me.checkoutCounterPoint, counter.customerStandPoints[0]);
        waitType = atCounter ? 0 : Rng.Range(1, 5);
        if (me.anim != null)
        {
            me.anim.SetInteger("WaitType", waitType);
            me.anim.SetBool("isWaiting", true);
        }
        ai = CounterChat.FirstInLine(counter);
        timer = 0f;
        // Decided once, on entry: a customer who becomes first later does not start the countdown
        // until the state is entered again.
        firstOnCounter = ai != null && ReferenceEquals(ai, me);
        chatActivated = false;
        timerTarget = Rng.Range(3, 15);
    }

    public override void UpdateState(CustomerStateManager customer)
        => CounterChat.Tick(ai, ref timer, timerTarget, ref firstOnCounter, ref chatActivated);

    public override void ExitState(CustomerStateManager customer)
    {
        var anim = customer.AI!.anim;
        if (anim != null) anim.SetBool("isWaiting", false);
    }
}

/// <summary>
/// Draws one payment item, lets the player use it after a short delay, and books the visit on the
/// way out. Like the wait, it does not end itself.
/// </summary>
public sealed class C_PaymentState : CustomerBaseState
{
    /// <summary>
    /// Seconds from entering the state until the payment item can be used.
    /// </summary>
    public const float OfferDelay = 1.1f;

    public float timer;
    public bool paymentOffered;
    public PaymentItem? paymentItem;
    public CustomerAI? ai;
    public float chatTimer;
    public int chatTimerTarget;
    public bool firstOnCounter;
    public bool chatActivated;

    public override void EnterState(CustomerStateManager customer)
    {
        var me = customer.AI!;
        timer = 0f;
        paymentOffered = false;
        if (me.anim != null) me.anim.SetBool("isPaying", true);
        // Hides the whole set first, so an item from an earlier payment does not stay up beside
        // the new draw.
        me.DisablePayements();
        paymentItem = me.paymentItems.Length > 0 ? me.paymentItems[Rng.Range(0, me.paymentItems.Length)] : null;
        if (paymentItem != null) paymentItem.SetData(customer);
        ai = CounterChat.FirstInLine(me.checkoutCounter);
        chatTimer = 0f;
        firstOnCounter = ai != null && ReferenceEquals(ai, me);
        // These flags are separate from those of the wait, so a customer who chatted there can
        // chat once more while paying.
        chatActivated = false;
        chatTimerTarget = Rng.Range(3, 15);
    }

    public override void UpdateState(CustomerStateManager customer)
    {
        if (!paymentOffered)
        {
            timer += Time.deltaTime;
            if (timer > OfferDelay)
            {
                if (paymentItem != null) paymentItem.SetInteractable(true);
                // Set even when there is no item, so the offer and the tutorial hand are handled
                // once per payment.
                paymentOffered = true;
                var counter = customer.AI!.checkoutCounter;
                if (DB.TutorialStep == TutorialSteps.ServeFirstCustomer && counter != null && counter.paymentTutHand != null) counter.paymentTutHand.SetActive(true);
            }
        }
        CounterChat.Tick(ai, ref chatTimer, chatTimerTarget, ref firstOnCounter, ref chatActivated);
    }

    public override void ExitState(CustomerStateManager customer)
    {
        var me = customer.AI!;
        if (me.anim != null) me.anim.SetBool("isPaying", false);
        // Clearing isInLine lets the next visit take a new queue place.
        me.shopDataAssigned = false;
        me.isInLine = false;
        // Each exit from this state counts as a served customer, whichever state follows.
        // isSatisfied has to be read here, before ResetCommon puts it back to true for the next
        // visit.
        DB.TotalCustomers += 1;
        DB.FiveCustomerCount += 1;
        if (me.isSatisfied) DB.SatisfiedCustomers += 1;
    }
}

public sealed class C_ThiefState : CustomerBaseState
{
    public const float SneakSpeed = 1.2f;

    public override void EnterState(CustomerStateManager customer)
    {
        var ai = customer.AI!;
        DB.ThiefCstmrEnabled = true;
        // A thief stops counting as a shopper as soon as the sneaking starts, not when it reaches
        // the street's end.
        DB.CustomersInShop -= 1;
        // ResetBubbles rebinds the animator, so it runs before the walk sets isSneaking;
        // afterwards it would undo that pose.
        if (ai.thought != null) ai.thought.ResetBubbles();
        ai.ThiefUpdate(true);
        if (ai.walkEndPoint != null) ai.AgentAnimUpdate(true, "isSneaking", ai.walkEndPoint.position, SneakSpeed);
    }

    public override void UpdateState(CustomerStateManager customer)
    {
        var ai = customer.AI!;
        if (!ai.StopDistanceToTargetReached()) return;
        // Reaching the end point means the thief got away, and the goods still carried are
        // destroyed. ResetCustomer comes last because it leaves this state or, once the day has
        // ended, switches the whole object off.
        ai.ResetShoppedList();
        ai.ThiefUpdate(false);
        ai.ResetCustomer();
    }

    public override void ExitState(CustomerStateManager customer) => customer.AI!.AgentAnimUpdate(false, "isSneaking", default, 0f);
}

public sealed class C_FallState : CustomerBaseState
{
    /// <summary>
    /// Both times are seconds since entry on the same timer, so the reset follows the scream by
    /// about 1.7 seconds.
    /// </summary>
    public const float ScreamAt = 1f;
    public const float GetUpAt = 2.7f;

    public float timer;
    public Transform? playerTrans;
    public bool screamEnabled;

    public override void EnterState(CustomerStateManager customer)
    {
        var ai = customer.AI!;
        timer = 0f;
        screamEnabled = false;
        var gm = EventsManager.DoFireGetGameplayManager();
        playerTrans = gm != null && gm.pl_Manager != null ? gm.pl_Manager.transform : null;
        if (playerTrans != null)
        {
            var to = playerTrans.position - ai.transform.position;
            to.Y = 0f;
            // A player on practically the same floor spot gives no direction to look in, so the
            // customer keeps its rotation. The limit is a squared length: 1e-8 means 0.0001 units.
            if (to.LengthSquared() > 1e-8f)
            {
                ai.transform.rotation = Quat.LookRotation(to);
                var e = ai.transform.localEulerAngles;
                ai.transform.localEulerAngles = new Vector3(0f, e.Y, 0f);
            }
        }
        ai.PlayerBatUpdate(true, playerTrans);
        var spawner = EventsManager.DOFireGetItemSpawner();
        var floorParent = spawner != null ? spawner.clotheDataParent : null;
        foreach (var product in ai.shoppedProducts)
        {
            if (product == null) continue;
            // Keeps the world pose, so the goods drop from where they were carried. That can alter
            // the local scale, which is why it is set to one afterwards.
            product.transform.SetParent(floorParent, true);
            product.transform.localScale = Vector3.One;
            product.gameObject.SetActive(true);
            var pick = product.pickable != null ? product.pickable : product.GetComponent<PickableItem>();
            if (pick == null) continue;
            // Goods taken before their first frame have not found their body yet.
            if (pick.rb == null) pick.rb = product.GetComponent<Rigidbody>();
            pick.UpdatePhysics(true);
        }
        // Only empties the list: ResetShoppedList would destroy the goods that have just been put
        // on the floor.
        ai.shoppedProducts.Clear();
        if (ai.anim != null) ai.anim.SetTrigger("isFalling");
    }

    public override void UpdateState(CustomerStateManager customer)
    {
        var ai = customer.AI!;
        timer += Time.deltaTime;
        if (!screamEnabled)
        {
            if (timer <= ScreamAt) return;
            screamEnabled = true;
            var sfx = SFX.Instance;
            sfx.Play(sfx.thiefBatHit_clip);
            sfx.Play(ai.isMale ? sfx.maleScream_clip : sfx.femaleScream_clip);
            return;
        }
        if (timer > GetUpAt) ai.ResetCustomer();
    }

    public override void ExitState(CustomerStateManager customer)
    {
        var ai = customer.AI!;
        timer = 0f;
        // Returns the animator to its default after the fall; ThiefUpdate then hides the thief's
        // bag and item and the player's bat.
        if (ai.anim != null) ai.anim.Rebind();
        ai.ThiefUpdate(false);
    }
}

public sealed class C_FireRunState : CustomerBaseState
{
    public override void EnterState(CustomerStateManager customer)
    {
        var ai = customer.AI!;
        // Destroys the goods taken and clears the wish list and queue flag before the run, so
        // nothing is carried out and the next visit starts empty.
        ai.ResetCustomerData();
        if (ai.walkEndPoint != null) ai.AgentAnimUpdate(true, "isRunning", ai.walkEndPoint.position, Rng.Range(3.5f, 5f));
    }

    public override void UpdateState(CustomerStateManager customer)
    {
        if (customer.AI!.StopDistanceToTargetReached()) customer.AI!.ResetCustomer();
    }

    public override void ExitState(CustomerStateManager customer) => customer.AI!.AgentAnimUpdate(false, "isRunning", default, 0f);
}

/// <summary>
/// Walks the VIP to its wait point, turns it there, and meanwhile offers it to the shop trigger
/// again and again. The offers do not depend on having arrived.
/// </summary>
public sealed class C_VipWaitState : CustomerBaseState
{
    public CustomerVip? vip;
    public bool walkPointReached;
    public bool startRotating;
    public bool hasRotated;
    public float lerp;
    public float timer;
    public float timerTarget;
    public float savedTimerTarget = 2f;

    public override void EnterState(CustomerStateManager customer)
    {
        var ai = customer.AI!;
        vip = ai.GetComponent<CustomerVip>();
        timer = 0f;
        // A target of 0 makes the first update offer the VIP at once; after that savedTimerTarget
        // spaces the offers about 2 seconds apart.
        timerTarget = 0f;
        if (vip != null && vip.waitPoint != null) ai.AgentAnimUpdate(true, "isWalking", vip.waitPoint.position, ai.walkSpeed);
    }

    public override void UpdateState(CustomerStateManager customer)
    {
        var ai = customer.AI!;
        if (vip == null) return;
        // The flag lets the arrival step run once, so the VIP's timer is not started again on each
        // frame spent at the point.
        if (!walkPointReached && ai.StopDistanceToTargetReached())
        {
            vip.SetTimer(true);
            walkPointReached = true;
            ai.AgentAnimUpdate(false, "isWalking", default, 0f);
            lerp = 0f;
            startRotating = true;
        }
        if (startRotating && !hasRotated && vip.waitPoint != null
            && CustomerStateManager.EaseTowards(ai.transform, CustomerStateManager.FacingOf(vip.waitPoint), ref lerp))
        {
            startRotating = false;
            hasRotated = true;
        }
        if (timer >= timerTarget)
        {
            timer = 0f;
            timerTarget = savedTimerTarget;
            if (vip.shopTrigger != null) vip.shopTrigger.SetVipCustomer(ai);
        }
        else
        {
            timer += Time.deltaTime;
        }
    }

    public override void ExitState(CustomerStateManager customer)
    {
        // The timer is started on arrival, so a VIP who leaves before reaching the point has none
        // to stop.
        if (walkPointReached && vip != null) vip.SetTimer(false);
        customer.AI!.AgentAnimUpdate(false, "isWalking", default, 0f);
    }
}
