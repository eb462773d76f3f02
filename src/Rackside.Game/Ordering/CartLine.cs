namespace Rackside.Game;

/// <summary>One line of the laptop cart: a product or furniture kind, its boxes and their price. A row shows it.</summary>
public partial class CartLine
{
    public ClotheDataType type;
    public int amount;
    public float price;

    /// <summary>The price of one box, what the row's plus and minus add or take away.</summary>
    public float unitPrice;
}
