using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The product record on every product item and product template.</summary>
public partial class ClotheData : Component
{
}
