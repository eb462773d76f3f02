using System.Globalization;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// One store-room box for one product kind. Its pile holds the surplus products of the kind; the number in it is
/// kept per kind, so the box is filled again with fresh copies on every start.
/// </summary>
public partial class StockBox : Component
{
    public ClotheDataType type;
    public int totalInBox;
    public StockItemStack? items;
    public ClotheData? product;
    public WorldLabel? amountTxt;
    public SpriteRenderer? brandIcon;
    public SpriteRenderer? productIcon;
    public SpriteRenderer? genderIcon;
    public GameObject? highlightObj;
    public bool isAlreadySpawned;

    /// <summary>The box's own model, outlined while it is aimed at.</summary>
    public List<MeshRenderer> boxRenderers = new();

    /// <summary>The handle the player aims at.</summary>
    public StockItem? stockItem;

    protected override void OnEnable() => EventsManager.OnUpdateStockAmount += UpdateAmountInBox;

    protected override void OnDisable() => EventsManager.OnUpdateStockAmount -= UpdateAmountInBox;

    /// <summary>Gives the box its kind, label and, the first time only, the products the kind had in stock.</summary>
    public void SetData(ClotheData product)
    {
        this.product = product;
        type = product.ClotheDataType;
        if (brandIcon != null) brandIcon.sprite = product.brand;
        if (productIcon != null) productIcon.sprite = product.icon;
        if (genderIcon != null) genderIcon.sprite = product.gender;
        UpdateAmountInBox();
        // The caption is read by the player: the product's name, never its template's.
        if (stockItem != null) stockItem.UpdateName(product.DisplayName);
        if (isAlreadySpawned) return;
        isAlreadySpawned = true;
        int stored = DB.GetStockAmount(type);
        for (int i = 0; i < stored; i++)
        {
            var copy = EngineObject.Instantiate(product, items != null ? items.transform : transform);
            copy.gameObject.name = product.gameObject.name;
            AddToStack(copy);
        }
    }

    /// <summary>Shows or hides the pulsing glow that says "this box takes what you carry".</summary>
    public void Highlight(bool value)
    {
        if (highlightObj != null) highlightObj.SetActive(value);
    }

    /// <summary>A product flies into the pile; the restockers learn it is here.</summary>
    public void AddToStack(ClotheData clothe)
    {
        if (items == null) return;
        clothe.AnimateClothe(false);
        items.AddToStack(clothe, new CR_Data(Vector3.Zero, Vector3.Zero, Vector3.One, 0.25f, 0.25f));
        EventsManager.DoFireOnUpdateStoreClotheList(clothe, true);
    }

    public void AddToBox(ClotheData clothe)
    {
        AddToStack(clothe);
        UpdateQuantity();
    }

    /// <summary>Takes the top product out to the scene root; with <paramref name="pickable"/> it is offered to the player's stack.</summary>
    public ClotheData? RemoveFromBox(bool pickable)
    {
        if (items == null) return null;
        var clothe = items.RemoveFromStack(null);
        if (clothe == null) return null;
        if (pickable) (clothe.pickable.OrNull() ?? clothe.GetComponent<PickableItem>()).OrNull()?.Interact();
        UpdateQuantity();
        EventsManager.DoFireOnUpdateStoreClotheList(clothe, false);
        return clothe;
    }

    /// <summary>The player's stack took the top product: it leaves the pile without being moved again.</summary>
    internal void TakenFromBox(ClotheData clothe)
    {
        if (items == null) return;
        if (ReferenceEquals(items.Peek(), clothe)) items.Pop();
        UpdateQuantity();
        EventsManager.DoFireOnUpdateStoreClotheList(clothe, false);
    }

    /// <summary>Stores what is really in the pile as the kind's stock.</summary>
    public void UpdateQuantity()
    {
        totalInBox = items != null ? items.GetCurrentStackCount() : 0;
        if (type != ClotheDataType.None) DB.SetStockAmount(type, totalInBox);
    }

    public void UpdateAmountInBox()
    {
        if (type == ClotheDataType.None) return;
        int amount = DB.GetStockAmount(type);
        if (amountTxt != null) amountTxt.text = amount.ToString(CultureInfo.InvariantCulture);
    }

    public bool IsEmpty => items == null || items.IsStackEmpty();
}
