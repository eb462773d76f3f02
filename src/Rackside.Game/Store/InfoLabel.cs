using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>The price label of a display unit: product, brand and gender pictures and the selling price.</summary>
public partial class InfoLabel : Component
{
    // The label is a small card on the rack in the world, so its pictures and text are world-space ones.
    public SpriteRenderer? productImg;
    public SpriteRenderer? brandImg;
    public SpriteRenderer? genderImg;
    public WorldLabel? price;
    public InfoLabelItem? OnPriceLabelInteract;

    public void SetText(float value)
    {
        if (price != null) price.text = UiKit.Money(value);
    }

    public void SetIcons(ClotheData clothe)
    {
        Assign(productImg, clothe.icon);
        Assign(brandImg, clothe.brand);
        Assign(genderImg, clothe.gender);
    }

    private static void Assign(SpriteRenderer? img, Sprite? sprite)
    {
        if (img == null || sprite is null) return;
        img.sprite = sprite;
    }
}
