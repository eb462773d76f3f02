using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The VIP's wait in front of the shop: a countdown over its head, and its removal when it leaves.</summary>
public partial class CustomerVip : Component
{
    public Transform? waitPoint;
    public float startTimerAt = 180f;
    public GameObject? timerCanvas;
    public WorldLabel? timerText;
    [NotCloned] public float timer;

    /// <summary>The countdown ends when the timer falls to this value.</summary>
    public float timerTarget;

    [NotCloned] public bool isTimerActive;
    [NotCloned] public CustomerAI? ai;
    [NotCloned] public CustomerShopTrigger? shopTrigger;

    public void SetData(Transform? point, CustomerShopTrigger? trigger)
    {
        waitPoint = point;
        shopTrigger = trigger;
        ai = GetComponent<CustomerAI>();
    }

    public void SetTimer(bool start)
    {
        if (timerCanvas != null) timerCanvas.SetActive(start);
        isTimerActive = start;
        timer = startTimerAt;
        if (start) ShowTime();
    }

    protected override void Update()
    {
        if (!isTimerActive) return;
        if (timer > timerTarget)
        {
            timer -= Time.deltaTime;
            ShowTime();
            return;
        }
        isTimerActive = false;
        if (ai == null) ai = GetComponent<CustomerAI>();
        if (ai != null && ai.stateManager != null) ai.stateManager.SwitchState(ai.stateManager.walkState);
    }

    private void ShowTime()
    {
        if (timerText != null) timerText.text = FormatTime(timer);
    }

    /// <summary>Minutes and seconds of the remaining wait, "03:00" for 180 s.</summary>
    public static string FormatTime(float t)
    {
        if (t < 0f) t = 0f;
        int minutes = (int)MathF.Floor(t / 60f);
        int seconds = (int)MathF.Floor(t % 60f);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }

    public void DestroyVip()
    {
        DB.vipCustomerGift = false;
        EngineObject.Destroy(gameObject);
    }
}
