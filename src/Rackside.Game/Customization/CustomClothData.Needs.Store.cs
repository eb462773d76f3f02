/*
 * A plain data record with no logic: a new one starts with empty names, no sprites, zero per box
 * and prices rising from unit to maximum.
 */
namespace Rackside.Game;

// Fields of a designed-shirt record that ClotheData copies from.
public partial class CustomClothData
{
    public ClotheDataType ClotheDataType;
    public Gender genderType;
    public ClotheWearType wearType;
    public Sprite? brand;
    public Sprite? genderIcon;
    public string Name = "";
    public string CompanyName = "";
    public float unit_Price = 0.23f;
    public float market_price = 3.47f;
    public float maximum_price = 5.21f;
    public int TotalInBox;
}
