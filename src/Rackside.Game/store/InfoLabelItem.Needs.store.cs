using Rackside.Engine;

namespace Rackside.Game;

// The label's interactable as display units bind it. The two overrides exist only because Item declares them
// abstract; the label's own file gives them their full behaviour.
public partial class InfoLabelItem : Item
{
    public GameObject? touchInputObject;
    public ClotheData? product;

    public override void SetHighlighter(bool activeStatus) => highlighter?.SetHighlight(activeStatus);

    public override void Interact()
    {
        if (product) EventsManager.DOFireOnEditPrice(product!);
    }
}
