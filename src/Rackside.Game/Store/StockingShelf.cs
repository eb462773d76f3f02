using Rackside.Engine;

namespace Rackside.Game;

/// <summary>A store-room shelf: its stock boxes stand on it and a worker stands at its stand point to use them.</summary>
public partial class StockingShelf : Component
{
    public Transform? standPoint;
}
