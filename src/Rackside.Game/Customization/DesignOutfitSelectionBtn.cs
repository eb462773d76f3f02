using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// A saved design in the design room's outfit list. Its boxes wait for the cart (the laptop is closed while the room is
/// open) and go in when the cart next opens; tapping the entry picks it and hides the save button meanwhile.
/// </summary>
public partial class DesignOutfitSelectionBtn : DesignOutfitBtn
{
    public const string AddedInstruction = "Item Add to cart";

    public Button? selectBtn;

    [NotCloned]
    private bool _selectWired;

    protected override void Awake()
    {
        base.Awake();
        WireSelect();
    }

    private void WireSelect()
    {
        if (_selectWired) return;
        _selectWired = true;
        if (selectBtn != null) selectBtn.onClick.AddListener(OnSelected);
    }

    public void OnSelected()
    {
        EventsManager.DoFireEnableAddCartBtn(true);
        EventsManager.DoFireEnableSaveBtn(false);
    }

    protected override void SendToCart()
    {
        EventsManager.DoFireOnStoreToCart(productType, amountToBuy, totalPrice);
        EventsManager.DOFireUpdateInstruction(AddedInstruction);
        EventsManager.DOFireEnableInstruction(true);
    }
}
