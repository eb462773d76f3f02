using System.Globalization;

namespace Rackside.Game;

/// <summary>A saved design in the laptop's designs tab: its picture, name and label, and how many boxes to order.</summary>
public partial class DesignOutfitBtn : CartEntryUI
{
    public float unitPrice;
    public float boxUnitPrice;
    public int countInBox;
    public int license;
    public bool dataSet;

    public Text? nameText;
    public Text? countInBoxText;
    public Text? unitPriceText;
    public Image? iconImg;
    public Image? brandImg;
    public Image? genderImg;

    protected override float AmountPrice => boxUnitPrice;

    // Designs are not part of the guided first day.
    protected override int TutorialStepOnAdd => -1;

    protected override void Awake() => Wire();

    public void UpdateData(CustomClothData record)
    {
        Wire();
        if (!dataSet)
        {
            dataSet = true;
            productType = record.ClotheDataType;
            if (nameText != null) nameText.text = record.Name;
            ProductsUI.SetSprite(brandImg, record.brand);
            ProductsUI.SetSprite(genderImg, record.genderIcon);
            countInBox = record.TotalInBox;
            unitPrice = record.unit_Price;
            if (countInBoxText != null) countInBoxText.text = countInBox.ToString(CultureInfo.CurrentCulture);
            if (unitPriceText != null) unitPriceText.text = Utilities.MoneyText(unitPrice);
        }
        amountToBuy = 1;
        boxUnitPrice = unitPrice * countInBox;
        Recalculate();
    }

    /// <summary>The design's own picture (its saved icon).</summary>
    public void SetIcon(Sprite? icon) => ProductsUI.SetSprite(iconImg, icon);
}
