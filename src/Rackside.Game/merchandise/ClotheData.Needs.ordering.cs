/*
 * Holds a product's kind, prices, display texts, icons, box count and save key.
 */
using Rackside.Engine;

namespace Rackside.Game;

public partial class ClotheData
{
    public ClotheDataType ClotheDataType;
    public float unit_Price = 0.23f;
    public float market_price = 3.47f;
    public float maximum_price = 5.21f;
    public string Name = "";
    public Gender genderType;
    public ClotheWearType wearType;
    public string CompanyName = "";
    public Sprite? icon;
    public Sprite? brand;
    public Sprite? gender;
    public int TotalInBox;
    public string Pref_Key = "";

    /// <summary>
    /// Index 7 gives "Clothee_7"; the invariant culture keeps keys identical under any system
    /// language. Until this runs, GetSavingKey returns an empty string.
    /// </summary>
    public void SetSavingKey(int i) => Pref_Key = "Clothee_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string GetSavingKey() => Pref_Key;
}
