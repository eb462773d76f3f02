namespace Rackside.Game;

/// <summary>A product licence: which brands the player may order.</summary>
public partial class License
{
    public int licenseID;
    public int requiredStoreLevel;
    public bool isUnlocked;
    public List<ClotheData> products = new();
}
