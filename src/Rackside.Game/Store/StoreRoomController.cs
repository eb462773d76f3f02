using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The store room: one stock box per licensed product kind, on as many shelves as those kinds need, growing at
/// once when a licence is bought.
/// </summary>
public partial class StoreRoomController : Component
{
    /// <summary>Stock boxes a shelf holds; the shelves in use grow one per this many kinds.</summary>
    public const int BoxesPerShelf = 12;

    public List<StockBox> stockBoxes = new();
    public List<StockingShelf> shelf = new();
    public List<License> licenses = new();
    public List<ClotheData> clothes = new();
    public Pl_InteractionsManager? interactionsManager;

    [NotCloned] private int _warnedWithout;

    protected override void OnEnable()
    {
        EventsManager.OnLicensePurchased += LicensePurchased;
        EventsManager.OnHighlightStockBox += HighlightBox;
    }

    protected override void OnDisable()
    {
        EventsManager.OnLicensePurchased -= LicensePurchased;
        EventsManager.OnHighlightStockBox -= HighlightBox;
    }

    protected override void Start()
    {
        // Behind the title screen the store room stocks nothing; its list comes with the first licence bought.
        if (GameScenes.OnTitleScreen(gameObject)) return;
        licenses = EventsManager.DOFireGetAllLicenseData() ?? new List<License>();
        interactionsManager = EventsManager.GetPl_InteractionManager();
        LicensePurchased();
    }

    public void LicensePurchased()
    {
        if (licenses.Count == 0) licenses = EventsManager.DOFireGetAllLicenseData() ?? licenses;
        clothes.Clear();
        foreach (var license in licenses)
        {
            if (!DB.IsLicensePurchased(license.licenseID)) continue;
            foreach (var p in license.products)
            {
                if (p != null) clothes.Add(p);
            }
        }
        int n = clothes.Count;
        int lastShown = n / BoxesPerShelf;
        for (int i = 0; i < shelf.Count; i++)
        {
            if (shelf[i] != null) shelf[i].gameObject.SetActive(i <= lastShown);
        }
        for (int i = 0; i < n && i < stockBoxes.Count; i++)
        {
            var box = stockBoxes[i];
            if (box == null) continue;
            box.gameObject.SetActive(true);
            box.SetData(clothes[i]);
        }
        // Said once per count, not on every purchase that leaves it unchanged.
        int without = Math.Max(0, n - stockBoxes.Count);
        if (without > 0 && without != _warnedWithout) Log.Warn("Store room: " + without + " licensed kinds have no stock box left");
        _warnedWithout = without;
    }

    public void HighlightBox(bool value)
    {
        foreach (var box in stockBoxes)
        {
            if (box != null) box.Highlight(false);
        }
        var m = interactionsManager.OrNull() ?? (interactionsManager = EventsManager.GetPl_InteractionManager());
        var stack = m.OrNull()?.stack;
        if (!value || stack == null || stack.IsStackEmpty()) return;
        var top = stack.GetClotheType();
        foreach (var box in stockBoxes)
        {
            if (box != null && box.gameObject.activeSelf && box.product != null && box.type == top) box.Highlight(true);
        }
    }

    /// <summary>The box that keeps a kind, if the store room has one for it.</summary>
    public StockBox? GetStockBox(ClotheDataType type)
    {
        foreach (var box in stockBoxes)
        {
            if (box != null && box.product != null && box.type == type) return box;
        }
        return null;
    }
}
