using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// One display unit of a furniture piece: a rail, a shelf, a shoe shelf or a mannequin spot. It holds one
/// product kind at a time on its slots, filled in order; a slot is taken while it has a child.
/// </summary>
public partial class HangerContainer : Item
{
    /// <summary>The kind on display; None while the unit is free for any kind.</summary>
    public ClotheDataType clotheType;

    public InfoLabel? infoLabel;

    /// <summary>Shows folded products: no hanger look, no hanger animation.</summary>
    public bool foldClothe;

    /// <summary>The slots, in fill order.</summary>
    public List<Transform> Points = new();

    public Storage? storage;

    public MannequinSpot? mannequin;

    /// <summary>The unit's own caption, shown again once it is empty.</summary>
    public string oldName = "";

    public bool isDataSet;

    protected override void OnEnable()
    {
        EventsManager.OnItemInteract += OnItemCrosshair;
        EventsManager.SetPriceLabelsActiveState += SetPriceLabelActiveState;
        EventsManager.UpdatePriceLabelPrice += UpdatePriceLabelPrice;
    }

    protected override void OnDisable()
    {
        EventsManager.OnItemInteract -= OnItemCrosshair;
        EventsManager.SetPriceLabelsActiveState -= SetPriceLabelActiveState;
        EventsManager.UpdatePriceLabelPrice -= UpdatePriceLabelPrice;
    }

    protected override void Start() => SetData();

    private void SetData()
    {
        if (isDataSet) return;
        oldName = infoName;
        storage = GetComponentInParent<Storage>(true);
        mannequin = GetComponent<MannequinSpot>();
        isDataSet = true;
    }

    private void OnItemCrosshair(Item? item)
    {
        var mgr = EventsManager.GetPl_InteractionManager();
        bool holdsSingle = mgr != null && mgr.singleItem;
        SetHighlighter(!holdsSingle && ReferenceEquals(item, this));
    }

    public override void SetHighlighter(bool activeStatus) => highlighter.OrNull()?.SetHighlight(activeStatus);

    /// <summary>Units are used through the context buttons, not by aiming and pressing.</summary>
    public override void Interact()
    {
    }

    // Products still flying into their slots; made on first use since copies start without it.
    [NotCloned] private Dictionary<ClotheData, Coroutine>? _flights;

    private Dictionary<ClotheData, Coroutine> Flights => _flights ??= new Dictionary<ClotheData, Coroutine>(ReferenceEqualityComparer.Instance);

    private static bool Occupied(Transform? slot) => slot != null && slot.childCount > 0;

    public bool IsRackFull()
    {
        foreach (var p in Points)
        {
            if (!Occupied(p)) return false;
        }
        return true;
    }

    public bool IsRackEmpty()
    {
        foreach (var p in Points)
        {
            if (Occupied(p)) return false;
        }
        return true;
    }

    public int GetTotalItemCount()
    {
        int n = 0;
        foreach (var p in Points)
        {
            if (Occupied(p)) n++;
        }
        return n;
    }

    public List<ClotheData> GetItemsAsList()
    {
        var list = new List<ClotheData>();
        foreach (var p in Points)
        {
            if (!Occupied(p)) continue;
            var c = p.GetChild(0).gameObject.GetComponent<ClotheData>();
            if (c != null) list.Add(c);
        }
        return list;
    }

    /// <summary>The product in the last taken slot, left in place.</summary>
    public bool TryGetClothe(out ClotheData? clothe)
    {
        for (int i = Points.Count - 1; i >= 0; i--)
        {
            if (!Occupied(Points[i])) continue;
            clothe = Points[i].GetChild(0).gameObject.GetComponent<ClotheData>();
            if (clothe != null) return true;
        }
        clothe = null;
        return false;
    }

    public void AddToRack(ClotheData product) => SpawnToRack(product, false, Vector3.One);

    /// <summary>Restores saved contents from the product's template.</summary>
    public void LoadData(ClotheDataType prod, int count, Vector3 scale)
    {
        clotheType = prod;
        for (int i = 0; i < count; i++)
        {
            // Copy only what a slot can take: a refused copy would be left lying under the unit.
            if (IsRackFull())
            {
                Log.Warn(name + " has room for " + i + " of " + count + " saved " + prod + "; the rest are not restored");
                return;
            }
            var template = EventsManager.DoFireGetProduct(prod);
            if (template == null)
            {
                Log.Warn("No product template for " + prod + "; a saved copy on " + name + " is skipped");
                continue;
            }
            var copy = EngineObject.Instantiate(template, transform);
            SpawnToRack(copy, true, scale);
        }
    }

    public void SpawnToRack(ClotheData product, bool isloaded, Vector3 scale)
    {
        if (product == null) return;
        SetData();
        Transform? slot = null;
        foreach (var p in Points)
        {
            if (p && !Occupied(p))
            {
                slot = p;
                break;
            }
        }
        if (slot == null)
        {
            Log.Warn(name + " is full; " + product.ClotheDataType + " not placed");
            return;
        }

        var shoeDisplay = GetComponent<ShoeDisplay>();
        bool shoes = product.wearType == ClotheWearType.Shoes;
        if (isloaded)
        {
            product.transform.SetParent(slot, false);
            product.transform.localPosition = Vector3.Zero;
            product.transform.localRotation = Quaternion.Identity;
            product.transform.localScale = scale;
            if (shoes && shoeDisplay != null) shoeDisplay.SetShoesOnDisplay(FirstShoeModel(product));
        }
        else
        {
            product.transform.SetParent(slot, true);
            var target = new CR_Data(Vector3.Zero, Vector3.Zero, Vector3.One, 0.25f, 0f);
            CancelFlight(product);
            var flight = Utilities.utils.StartLerpingInArc(product.transform, target, _ =>
            {
                Flights.Remove(product);
                // Taken back before it landed: the slot's dressing belongs to whatever is there now.
                if (product == null || product.transform.parent != slot) return;
                HangerAnimation(product, slot);
                if (shoes && shoeDisplay != null) shoeDisplay.SetShoesOnDisplay(FirstShoeModel(product));
            });
            if (flight.IsRunning) Flights[product] = flight;
        }

        SetProductOnLerpStart(product);
        if (mannequin != null && isloaded) mannequin.SetClothe(product);
        if (infoLabel != null)
        {
            EnablePriceLabel(true);
            if (infoLabel.OnPriceLabelInteract) infoLabel.OnPriceLabelInteract!.product = product;
            WriteLabel(product);
        }
        if (storage != null) storage.AddToStorage(product);
    }

    /// <summary>Stops a product's move into its slot so its landing never dresses the display.</summary>
    private void CancelFlight(ClotheData product)
    {
        if (!Flights.Remove(product, out var flight)) return;
        if (flight.IsRunning) Utilities.utils.StopCoroutine(flight);
    }

    private static GameObject? FirstShoeModel(ClotheData product)
    {
        var h = product.hangerMesh;
        return h && h!.transform.childCount > 0 ? h.transform.GetChild(0).gameObject : null;
    }

    private void SetProductOnLerpStart(ClotheData product)
    {
        Utilities.ChangeLayersRecursively(product.transform, "Light");
        SetProductType(product.ClotheDataType);
        if (!foldClothe) product.AnimateClothe(true);
        if (!DB.IsBasePriceAlreadyAssigned(product.ClotheDataType)) DB.SetSellingPrice(product.ClotheDataType, product.unit_Price);
    }

    private void HangerAnimation(ClotheData product, Transform slot)
    {
        if (foldClothe) return;
        if (mannequin != null)
        {
            mannequin.SetClothe(product);
            return;
        }
        var hanger = slot.parent;
        var animator = hanger.OrNull()?.gameObject.GetComponent<Animator>();
        if (animator != null) animator.Play("Move", -1, 0f);
    }

    private void WriteLabel(ClotheData product)
    {
        var label = infoLabel!;
        if (label.price) label.price!.text = Utilities.MoneyText(DB.GetSellingPrice(clotheType));
        if (label.productImg && product.icon is not null) label.productImg!.sprite = product.icon;
        if (label.brandImg && product.brand is not null) label.brandImg!.sprite = product.brand;
        if (label.genderImg && product.gender is not null) label.genderImg!.sprite = product.gender;
    }

    public void RemoveFromStorage(ClotheData clothe)
    {
        CancelFlight(clothe);
        if (storage != null) storage.RemFromStorage(clothe);
        if (mannequin != null) mannequin.ClotheTaken();
    }

    public Vector3 GetScale()
    {
        foreach (var p in Points)
        {
            if (Occupied(p)) return p.GetChild(0).localScale;
        }
        return Vector3.Zero;
    }

    /// <summary>Labels stay hidden until the tutorial has reached pricing.</summary>
    public void EnablePriceLabel(bool enable)
    {
        if (DB.TutorialStep > TutorialSteps.StockFirstRack && infoLabel != null) infoLabel.gameObject.SetActive(enable);
    }

    public void SetProductType(ClotheDataType type)
    {
        clotheType = type;
        // The caption is what the player reads: the product's name, not its kind.
        infoName = Utilities.ProductName(type);
    }

    public void UpdatePhysics(bool enable)
    {
        var col = GetComponent<Collider>();
        if (col != null) col.enabled = enable;
    }

    /// <summary>After any take: an emptied unit frees its kind, its caption and its label.</summary>
    private void SetPriceLabelActiveState()
    {
        if (!IsRackEmpty()) return;
        SetData();
        GetComponent<ShoeDisplay>().OrNull()?.DestroyShoe();
        clotheType = ClotheDataType.None;
        infoName = oldName;
        if (infoLabel != null) infoLabel.gameObject.SetActive(false);
    }

    private void UpdatePriceLabelPrice()
    {
        if (infoLabel == null || !infoLabel.price) return;
        infoLabel.price!.text = Utilities.MoneyText(DB.GetSellingPrice(clotheType));
    }
}
