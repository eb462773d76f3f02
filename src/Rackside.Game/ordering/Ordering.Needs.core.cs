using Rackside.Engine;

namespace Rackside.Game;

// Types the composition keeps references to before the ordering code lands.
public partial class ShopCanvas : Component
{
}

public partial class DeliveryManager : Component
{
}
