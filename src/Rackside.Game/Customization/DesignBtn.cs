namespace Rackside.Game;

/// <summary>The bag design's licence on the laptop; once bought it opens the bag-design panel.</summary>
public partial class DesignBtn : DesignLicenseButton
{
    protected override int License
    {
        get => DB.DesignBagLicense;
        set => DB.DesignBagLicense = value;
    }

    protected override void OpenDesign(GameplayManager gameplay) => gameplay.CustomizationSetActive(true);
}
