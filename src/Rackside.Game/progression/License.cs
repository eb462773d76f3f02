namespace Rackside.Game;

/// <summary>A product licence: which brands the player may order.</summary>
public partial class License
{
}
