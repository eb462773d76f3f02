namespace Rackside.Game;

// The spawner's box lists that a removed box walks to wake the boxes resting on it.
public partial class ItemSpawner
{
    public List<ClothBox> SpawnedBoxes = new();
    public List<FurnitureBox> SpawnedFurnitureBoxes = new();
}
