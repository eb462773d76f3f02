using Rackside.Engine;

namespace Rackside.Game;

// The aiming switch a furniture piece turns off while it is carried.
public partial class Pl_InteractionsDetector : Component
{
    public bool canInteract = true;
}
