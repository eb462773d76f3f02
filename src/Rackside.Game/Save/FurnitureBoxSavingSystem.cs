namespace Rackside.Game;

/// <summary>Keeps the furniture boxes not yet unpacked; they come back just after the product boxes start to.</summary>
public partial class FurnitureBoxSavingSystem : BoxListSaver
{
    public const string KeyPrefix = "FurnitureBoxData";
    public const float StartDelay = 0.225f;
    public const float Spacing = 0.0225f;

    protected override string KeyStem => KeyPrefix;

    protected override float FirstDelay => StartDelay;

    protected override float Gap => Spacing;

    protected override string What => "furniture boxes";

    protected override void Restore(ItemSpawner spawner, BoxItem b) =>
        spawner.LoadFurnitureBox(b.productType, b.position.X, b.position.Y, b.position.Z, b.numberOfProduct);

    protected override void Collect(ItemSpawner spawner, BoxListData list, ref int inTruck)
    {
        foreach (var box in spawner.SpawnedFurnitureBoxes)
        {
            if (box == null) continue;
            list.boxes.Add(new BoxItem
            {
                position = WorldSave.Place(SavedBoxes.WhereItStands(spawner, box.gameObject, ref inTruck)),
                productType = box.productType,
                numberOfProduct = 1,
            });
        }
    }
}
