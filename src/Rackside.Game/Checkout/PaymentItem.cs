/*
 * Lets the player take a customer's card or cash. SetData ties the item to a customer and their
 * counter, then a tap runs Interact: a VIP's bill is settled on the spot, while for others
 * OnPaymentRecieved is fired, which makes MonitorUI open the matching panel. A card also glides to
 * the counter's card point through CorLerp. When OnPaymentComplete fires, ResetLocation puts the
 * card back where Record found it, so Record has to run before a tap moves it.
 */
using System.Collections;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The card or the cash a customer holds out at the till; tapping it hands the payment over.</summary>
public partial class PaymentItem : Item
{
    /// <summary>What a VIP adds to its bill.</summary>
    public const float VipTip = 500f;

    public GameObject? touchInputObject;
    public PaymentMethod type;
    [NotCloned] public Transform? startParent;
    [NotCloned] public Vector3 startPosition;
    [NotCloned] public Vector3 startRotation;
    [NotCloned] public CustomerAI? ai;
    [NotCloned] public CheckoutItem? counter;
    [NotCloned] public Coroutine? Cor_Lerp;
    [NotCloned] private bool _recorded;

    protected override void OnEnable() => EventsManager.OnPaymentComplete += ResetLocation;

    protected override void OnDisable() => EventsManager.OnPaymentComplete -= ResetLocation;

    protected override void Start() => Record();

    private void Record()
    {
        // Runs once, from Start or SetData, whichever comes first; a second run could store the
        // card point as the home position.
        if (_recorded) return;
        _recorded = true;
        startParent = transform.parent;
        startPosition = transform.localPosition;
        startRotation = transform.localEulerAngles;
    }

    public void SetData(CustomerStateManager customer)
    {
        Record();
        ai = customer.AI;
        counter = ai != null ? ai.checkoutCounter : null;
        gameObject.SetActive(true);
    }

    public void SetInteractable(bool enable)
    {
        SetHighlighter(enable);
        if (touchInputObject != null) touchInputObject.SetActive(enable);
    }

    public override void SetHighlighter(bool activeStatus)
    {
        if (highlighter != null) highlighter.SetHighlight(activeStatus);
    }

    public override void Interact()
    {
        if (ai == null || counter == null) return;
        if (ai.isVip)
        {
            // Read before the event is fired, because MonitorUI.ResetMonitor clears the bill. A
            // bill of 80 puts 580 into cash and income.
            float bill = counter.monitor != null ? counter.monitor.totalBill : 0f;
            DB.Cash += bill + VipTip;
            DB.TotalIncome += bill + VipTip;
            EventsManager.DoFireOnPaymentComplete();
            EventsManager.DOFireVipPaymentComplete();
            return;
        }
        // With a cashier serving, the player's tap does nothing.
        if (counter.cashierOnCounter) return;
        SetInteractable(false);
        var sfx = SFX.Instance;
        if (type == PaymentMethod.Cash)
        {
            gameObject.SetActive(false);
            sfx.Play(sfx.cstmrCashPick_clip);
        }
        else
        {
            if (counter.cardPoint != null)
            {
                if (Cor_Lerp != null) StopCoroutine(Cor_Lerp);
                Cor_Lerp = StartCoroutine(CorLerp(counter.cardPoint));
            }
            sfx.Play(sfx.cstmrCardPick_clip);
        }
        if (ai.anim != null) ai.anim.SetBool("isPaying", false);
        EventsManager.DOFireOnPaymentRecieved(type);
        if (DB.TutorialStep == TutorialSteps.ServeFirstCustomer && counter.paymentTutHand != null) counter.paymentTutHand.SetActive(false);
    }

    private IEnumerator CorLerp(Transform target)
    {
        // Keeps the world pose, so the glide starts where the card was held.
        transform.SetParent(target, true);
        // Any start above 0.05 gets the loop going; once t reaches 1 the lerp lands on the target,
        // so the glide takes about a second at most.
        float distance = 50f;
        float t = 0f;
        while (distance > 0.05f)
        {
            t += Time.deltaTime;
            float f = MathF.Min(t, 1f);
            transform.localPosition = Vector3.Lerp(transform.localPosition, Vector3.Zero, f);
            transform.localRotation = Quat.Slerp(transform.localRotation, Quaternion.Identity, t);
            distance = Vector3.Distance(transform.position, target.position);
            yield return null;
        }
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
    }

    public void ResetLocation()
    {
        if (type == PaymentMethod.Cash) return;
        // A glide still running would go on pulling the card after it is back home.
        if (Cor_Lerp != null) StopCoroutine(Cor_Lerp);
        gameObject.SetActive(false);
        transform.SetParent(startParent, false);
        transform.localPosition = startPosition;
        transform.localEulerAngles = startRotation;
    }
}
