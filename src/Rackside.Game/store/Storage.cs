using Rackside.Engine;

namespace Rackside.Game;

/// <summary>A placed furniture piece: a rack, a stand, a mannequin or decoration.</summary>
public partial class Storage : Component
{
}
