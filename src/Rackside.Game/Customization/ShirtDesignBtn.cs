namespace Rackside.Game;

/// <summary>The outfit designer's licence on the laptop; once bought it opens the outfit design room.</summary>
public partial class ShirtDesignBtn : DesignLicenseButton
{
    protected override int License
    {
        get => DB.DesignOutfitLicense;
        set => DB.DesignOutfitLicense = value;
    }

    protected override void OpenDesign(GameplayManager gameplay) => gameplay.ShirtCustomizationSetActive(true);
}
