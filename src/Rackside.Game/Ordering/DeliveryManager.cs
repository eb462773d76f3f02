/*
 * Turns order lines into delivery widgets and works through them in the order they were added. New
 * and saved orders arrive as events, and Append makes one hidden widget per line. StartHead then
 * runs the first in the list. When a delivery reports completion, EndDelivery removes it and
 * starts the next. The event subscriptions last only while the component is enabled.
 */
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The delivery queue: one delivery per paid cart line; only the head counts down and shows.</summary>
public partial class DeliveryManager : Component
{
    public const string TemplatePath = TemplatePaths.DeliveryManager;

    public static DeliveryManager? instance;

    public List<Delivery> deliveries = new();
    public string dlvryCanvasResPath = TemplatePaths.DeliveryCanvas;
    public RectTransform? uiContainer;

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        instance = this;
        EventsManager.OnStartDelivery += StartDelivery;
        EventsManager.OnStartSavedDelivery += StartSavedDelivery;
        EventsManager.OnDeliveryComplete += EndDelivery;
    }

    protected override void OnDisable()
    {
        EventsManager.OnStartDelivery -= StartDelivery;
        EventsManager.OnStartSavedDelivery -= StartSavedDelivery;
        EventsManager.OnDeliveryComplete -= EndDelivery;
    }

    /// <summary>The queue needs the spawner and its truck; a scene without them gets them with the queue.</summary>
    protected override void Start()
    {
        if (EventsManager.DOFireGetItemSpawner() != null || !Resources.IsRegistered(ItemSpawner.TemplatePath)) return;
        Resources.Spawn(ItemSpawner.TemplatePath);
        Log.Info("Delivery system spawned with the delivery queue");
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this manager, so destroying an old one does not
        // drop a newer one that has taken its place.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The running delivery, or null when nothing is on its way.</summary>
    public Delivery? Head => deliveries.Count > 0 ? deliveries[0] : null;

    public void StartDelivery(List<CartLine> lines)
    {
        foreach (var line in lines) Append(line.type, line.amount);
    }

    public void StartSavedDelivery(List<CartData> records)
    {
        foreach (var r in records) Append(r.type, r.count);
    }

    public void EndDelivery(Delivery delivery)
    {
        // Removal must come before StartHead, or the finished delivery would still be the head and
        // the queue would stop there.
        deliveries.Remove(delivery);
        StartHead();
    }

    private void Append(ClotheDataType type, int count)
    {
        var go = Resources.Spawn(dlvryCanvasResPath, uiContainer != null ? uiContainer : transform);
        var d = go.OrNull()?.GetComponent<Delivery>();
        if (d == null)
        {
            Log.Error("Delivery widget template \"" + dlvryCanvasResPath + "\" is missing or has no Delivery; " + count + " × " + type + " not delivered");
            if (go != null) EngineObject.Destroy(go);
            return;
        }
        // Waiting widgets stay hidden; StartTimer shows each one when it becomes the head.
        go!.SetActive(false);
        d.SetData(type, count);
        deliveries.Add(d);
        StartHead();
    }

    private void StartHead()
    {
        if (deliveries.Count == 0) return;
        deliveries[0].StartTimer();
        // Runs even when the head is already counting, so a line added behind it appears in its
        // queue text.
        deliveries[0].ShowQueued(deliveries);
    }
}
