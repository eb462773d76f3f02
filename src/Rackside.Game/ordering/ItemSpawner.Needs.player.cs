using Rackside.Engine;

namespace Rackside.Game;

// Needed by throwing: loose products live under this parent. The ordering owner keeps the full version.
public partial class ItemSpawner
{
    public Transform? clotheDataParent;
}
