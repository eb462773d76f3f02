namespace Rackside.Game;

/// <summary>A pending delivery line as the world save keeps it.</summary>
public partial class CartData
{
}
