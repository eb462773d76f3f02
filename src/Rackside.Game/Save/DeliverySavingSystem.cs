using Rackside.Engine;

namespace Rackside.Game;

[Serializable]
public sealed class DeliveryData
{
    public List<CartData> deliveries = new();
}

/// <summary>
/// Keeps the deliveries still on their way: kind and count of each, in queue order. The time left is not kept;
/// each one starts a fresh countdown when the shop opens again.
/// </summary>
public partial class DeliverySavingSystem : Component
{
    public DeliveryManager? deliveryManager;
    public string PREF_KEY = "DeliveryData";

    [NotCloned] public bool loaded;

    protected override void OnEnable() => EventsManager.OnSaveGame += SaveDeliveries;

    protected override void OnDisable() => EventsManager.OnSaveGame -= SaveDeliveries;

    protected override void Start()
    {
        if (deliveryManager == null) deliveryManager = GetComponent<DeliveryManager>();
        LoadDeliveries();
    }

    public void LoadDeliveries()
    {
        loaded = true;
        if (!PlayerPrefs.HasKey(PREF_KEY)) return;
        if (!Json.TryDeserialize<DeliveryData>(PlayerPrefs.GetString(PREF_KEY), out var saved) || saved == null)
        {
            Log.Error("Saved deliveries under " + PREF_KEY + " could not be read; they are not restarted");
            return;
        }
        saved.deliveries.RemoveAll(d => d == null || d.count <= 0);
        if (saved.deliveries.Count > 0) EventsManager.DOFireOnStartSavedDelivery(saved.deliveries);
    }

    /// <summary>Writes the queue as it stands; the flush is the caller's.</summary>
    public void SaveDeliveries()
    {
        if (!loaded || deliveryManager == null) return;
        var data = new DeliveryData();
        foreach (var d in deliveryManager.deliveries)
        {
            if (d == null) continue;
            data.deliveries.Add(new CartData(d.productType, d.count));
        }
        PlayerPrefs.SetString(PREF_KEY, Json.Serialize(data));
    }
}
