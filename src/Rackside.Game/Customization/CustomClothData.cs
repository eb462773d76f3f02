namespace Rackside.Game;

/// <summary>The catalogue record of one designed-shirt kind; a design product copies it into its <see cref="ClotheData"/>.</summary>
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
