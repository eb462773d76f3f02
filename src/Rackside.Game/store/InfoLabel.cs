using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The price label of a display unit: product, brand and gender pictures and the selling price.</summary>
public partial class InfoLabel : Component
{
    public Image? productImg;
    public Image? brandImg;
    public Image? genderImg;
    public Text? price;
    public InfoLabelItem? OnPriceLabelInteract;

    public void SetText(float value)
    {
        if (price is not null) price.text = PanelKit.Money(value);
    }

    public void SetIcons(ClotheData clothe)
    {
        Assign(productImg, clothe.icon);
        Assign(brandImg, clothe.brand);
        Assign(genderImg, clothe.gender);
    }

    private static void Assign(Image? img, Sprite? sprite)
    {
        if (img is null || sprite is null) return;
        img.sprite = sprite;
        img.SetNativeSize();
    }
}
