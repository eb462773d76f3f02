namespace Rackside.Game;

/// <summary>A pending delivery line as the world save keeps it.</summary>
public partial class CartData
{
    public ClotheDataType type;
    public int count;

    public CartData()
    {
    }

    public CartData(ClotheDataType type, int count)
    {
        this.type = type;
        this.count = count;
    }
}
