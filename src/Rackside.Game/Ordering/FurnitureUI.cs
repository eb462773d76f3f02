namespace Rackside.Game;

/// <summary>One furniture kind in the catalogue, sold by the piece.</summary>
public partial class FurnitureUI : CartEntryUI
{
    public float unitPrice;

    protected override float AmountPrice => unitPrice;

    protected override int TutorialStepOnAdd => TutorialSteps.AddFurnitureToCart;

    protected override void Awake()
    {
        Wire();
        Recalculate();
    }
}
