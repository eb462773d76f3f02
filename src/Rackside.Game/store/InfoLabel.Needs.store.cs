using Rackside.Engine;

namespace Rackside.Game;

// The price label's parts that a display unit writes when a product arrives.
public partial class InfoLabel : Component
{
    public SpriteRenderer? productImg;
    public SpriteRenderer? brandImg;
    public SpriteRenderer? genderImg;
    public WorldLabel? price;
    public InfoLabelItem? OnPriceLabelInteract;
}
