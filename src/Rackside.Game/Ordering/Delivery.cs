/*
 * Counts one delivery down and turns it into spawn events, one per unit of its count, followed by
 * a completion event. SetData must come first, as it sets the wait, the energy price and the
 * button listeners; StartTimer then shows the widget and lets Update run the clock. The countdown,
 * the energy button and the advert reward all end in DeliveryComplete, which does its work only
 * once.
 */
using System.Globalization;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>One pending delivery: its on-screen widget, its countdown and the two ways to finish it at once.</summary>
public partial class Delivery : Component
{
    public const float FirstDeliverySeconds = 5f;

    public ClotheDataType productType;
    public int count;
    public float timer;
    public bool isTimerActive;
    public int reqEnergy;

    public Text? timerText;
    public Text? energyText;
    public Text? productText;
    public Button? speedUpAdBtn;
    public Button? speedUpEnergyBtn;

    [NotCloned]
    private bool _completed;

    public void SetData(ClotheDataType type, int amount)
    {
        productType = type;
        count = amount;
        // Listeners are cleared before they are added, so a second SetData does not make one tap
        // spend the energy twice.
        if (speedUpEnergyBtn != null) speedUpEnergyBtn.onClick.RemoveAllListeners();
        if (speedUpEnergyBtn != null) speedUpEnergyBtn.onClick.AddListener(OnEnergyBtn);
        if (speedUpAdBtn != null) speedUpAdBtn.onClick.RemoveAllListeners();
        if (speedUpAdBtn != null) speedUpAdBtn.onClick.AddListener(OnAdBtn);
        // The saved flag gives the short wait and the price of 1 to a single delivery: in an order
        // of three lines the first gets 5 seconds, the other two random waits.
        if (DB.FirstDelivery == 0)
        {
            timer = FirstDeliverySeconds;
            reqEnergy = 1;
        }
        else
        {
            timer = Rng.Range(15, 75);
            reqEnergy = Rng.Range(1, 6);
        }
        DB.FirstDelivery = 1;
        if (energyText != null) energyText.text = reqEnergy.ToString(CultureInfo.CurrentCulture);
        if (productText != null) productText.text = LineText(type, amount);
        ShowTime();
    }

    /// <summary>One order line as the player reads it: "3 × Classic Oxford Shirt".</summary>
    public static string LineText(ClotheDataType type, int amount) => amount.ToString(CultureInfo.CurrentCulture) + " × " + Utilities.ProductName(type);

    /// <summary>The lines still waiting behind this one, so the one widget on screen names the whole order.</summary>
    public Text? queueText;

    public void ShowQueued(IReadOnlyList<Delivery> queue)
    {
        if (queueText == null) return;
        var rest = new List<string>();
        foreach (var d in queue)
        {
            // Leaves out this delivery, not its kind, so another line of the same product is still
            // named.
            if (d != this) rest.Add(LineText(d.productType, d.count));
        }
        queueText.text = rest.Count == 0 ? "" : "Then " + string.Join(", ", rest);
        queueText.gameObject.SetActive(rest.Count > 0);
        // The card grows a line for the rest of the order.
        var card = gameObject.rectTransform;
        if (card != null) card.sizeDelta = new System.Numerics.Vector2(card.sizeDelta.X, rest.Count > 0 ? 210f : 170f);
    }

    /// <summary>Shows the widget and starts counting, unless it counts already.</summary>
    public void StartTimer()
    {
        // The queue calls this on its head after each added line, so a running countdown must
        // ignore it.
        if (isTimerActive || _completed) return;
        gameObject.SetActive(true);
        isTimerActive = true;
    }

    protected override void Update()
    {
        if (!isTimerActive) return;
        // The frame that uses up the time still only shows it: 0.01 s left minus a 0.02 s frame
        // gives -0.01, shown as 00:00, and the next Update completes the delivery.
        if (timer > 0f)
        {
            timer -= Time.deltaTime;
            ShowTime();
            return;
        }
        isTimerActive = false;
        timer = 0f;
        DeliveryComplete();
    }

    private void ShowTime()
    {
        if (timerText == null) return;
        timerText.text = CountdownLabel(timer);
    }

    /// <summary>"mm:ss" of a countdown in seconds; the labels of the usual waits are made once, not every frame.</summary>
    public static string CountdownLabel(float seconds)
    {
        float t = MathF.Max(0f, seconds);
        // Both casts drop the fraction: 75.9 s gives 1 minute and 15 seconds, index 75, "01:15".
        int minutes = (int)(t / 60f), secs = (int)(t % 60f);
        int index = minutes * 60 + secs;
        // The unsigned comparison catches a negative index as well as one past the end; 120 s is
        // the first whole second formatted on the spot.
        if ((uint)index >= (uint)CountdownLabels.Length) return FormatCountdown(minutes, secs);
        // The table is filled in one go, so its first entry tells whether all of it is there.
        if (CountdownLabels[0] == null)
        {
            for (int i = 0; i < CountdownLabels.Length; i++) CountdownLabels[i] = FormatCountdown(i / 60, i % 60);
        }
        return CountdownLabels[index]!;
    }

    // Deliveries wait 5 to 75 seconds.
    private static readonly string?[] CountdownLabels = new string?[2 * 60];

    private static string FormatCountdown(int minutes, int seconds) => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);

    public void DeliveryComplete()
    {
        // The advert reward arrives 0.3 seconds late and may find the countdown already finished;
        // without this check the goods would spawn twice.
        if (_completed) return;
        _completed = true;
        for (int i = 0; i < count; i++) EventsManager.DOFireOnSpawnItem(productType);
        gameObject.SetActive(false);
        // The queue answers this event by removing this delivery and starting the next one.
        EventsManager.DOFireOnDeliveryComplete(this);
        SFX.Instance.Play(SFX.Instance.completion_clip);
        if (DB.TutorialStep == TutorialSteps.AwaitDelivery) DB.TutorialStep = TutorialSteps.UnpackDelivery;
    }

    public void OnEnergyBtn()
    {
        // Energy equal to the price is enough; with less, the tap only plays the warning and the
        // countdown goes on.
        if (DB.Energy < reqEnergy)
        {
            SFX.Instance.Play(SFX.Instance.warn_clip);
            return;
        }
        DB.Energy -= reqEnergy;
        StopTimer();
        DeliveryComplete();
    }

    public void OnAdBtn()
    {
        // Showing the advert completes nothing here; that is left to GiveReward. With no advert
        // ready, the tap only asks for one to be loaded.
        if (AdsManager.IsRewardedReady()) AdsManager.ShowRewarded(RewardKind.timeComplete);
        else AdsManager.LoadRewarded();
    }

    /// <summary>The advert reward: this delivery completes 0.3 seconds later.</summary>
    public void GiveReward() => Invoke(() =>
    {
        StopTimer();
        DeliveryComplete();
    }, 0.3f);

    /// <summary>
    /// Only halts the clock; both callers follow it with DeliveryComplete.
    /// </summary>
    private void StopTimer()
    {
        isTimerActive = false;
        timer = 0f;
    }
}
