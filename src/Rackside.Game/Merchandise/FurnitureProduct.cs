namespace Rackside.Game;

/// <summary>A furniture kind and the template of its piece.</summary>
public partial class FurnitureProduct
{
    public ClotheDataType ProductType;

    public Storage? product;

    public FurnitureProduct()
    {
    }

    public FurnitureProduct(ClotheDataType productType, Storage? product)
    {
        ProductType = productType;
        this.product = product;
    }
}
