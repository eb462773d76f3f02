using Rackside.Engine;

namespace Rackside.Game;

/// <summary>A garment model fitted to a mannequin body, shown while its product kind dresses the spot.</summary>
public partial class MannequinClothe : Component
{
    public ClotheDataType type;
}
