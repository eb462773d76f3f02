using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The aim handle of a stock box: aiming at it brings up the store-room Place and Take buttons.</summary>
public partial class StockItem : Item
{
    public GameObject? touchInputObject;

    /// <summary>The box this handle belongs to.</summary>
    public StockBox? stockBox;

    protected override void OnEnable() => EventsManager.OnItemInteract += OnItemInteract;

    protected override void OnDisable()
    {
        EventsManager.OnItemInteract -= OnItemInteract;
        SetInteraction(false);
    }

    private void OnItemInteract(Item? item) => SetInteraction(ReferenceEquals(item, this));

    private void SetInteraction(bool active)
    {
        SetHighlighter(active);
        touchInputObject.OrNull()?.SetActive(active);
    }

    /// <summary>Using the box is done with its own buttons; the generic use does nothing.</summary>
    public override void Interact()
    {
    }

    public void UpdateName(string name) => infoName = name;

    public override void SetHighlighter(bool activeStatus)
    {
        if (stockBox == null) return;
        foreach (var r in stockBox.boxRenderers) r.highlighted = activeStatus;
    }
}
