using Rackside.Engine;

namespace Rackside.Game;

// Members of the player's hands that boxes and furniture read.
public partial class Pl_InteractionsManager
{
    public Transform? pickedItemContainer;
    public StackHandler? stack;
    public PickableItem? singleItem;
}
