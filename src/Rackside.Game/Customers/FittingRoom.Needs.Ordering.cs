/*
 * Adds to the fitting room component a public flag that starts false.
 */
using Rackside.Engine;

namespace Rackside.Game;

public partial class FittingRoom : Component
{
    public bool isOccupied;
}
