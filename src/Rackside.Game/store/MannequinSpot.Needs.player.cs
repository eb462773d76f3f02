using Rackside.Engine;

namespace Rackside.Game;

// Needed by the mannequin placement rule; the store owner keeps the full version.
public partial class MannequinSpot : Component
{
    public Gender genderType;
    public ClotheWearType wearType;
}
