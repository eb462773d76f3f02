using System.Collections;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Keeps the furniture boxes not yet unpacked; they come back just after the product boxes start to.</summary>
public partial class FurnitureBoxSavingSystem : Component
{
    public const string KeyPrefix = "FurnitureBoxData";
    public const float StartDelay = 0.225f;
    public const float Spacing = 0.0225f;

    public ItemSpawner? boxSpawner;
    public string PREF_KEY = "";

    /// <summary>Set once every saved box is back; until then a save leaves the key as it was on disk.</summary>
    [NotCloned] public bool loaded;

    protected override void OnEnable() => EventsManager.OnSaveGame += SavePositions;

    protected override void OnDisable() => EventsManager.OnSaveGame -= SavePositions;

    protected override void Start()
    {
        PREF_KEY = KeyPrefix + gameObject.name;
        if (boxSpawner == null) boxSpawner = EventsManager.DOFireGetItemSpawner();
        StartCoroutine(LoadPositions());
    }

    public IEnumerator LoadPositions()
    {
        yield return new WaitForSeconds(StartDelay);
        var saved = SavedBoxes.Read(PREF_KEY, "furniture boxes");
        if (saved != null && boxSpawner != null)
        {
            for (int i = 0; i < saved.boxes.Count; i++)
            {
                var b = saved.boxes[i];
                if (b == null) continue;
                boxSpawner.LoadFurnitureBox(b.productType, b.position.X, b.position.Y, b.position.Z, b.numberOfProduct);
                if (i < saved.boxes.Count - 1) yield return new WaitForSeconds(Spacing);
            }
        }
        loaded = true;
    }

    /// <summary>Writes every unopened furniture box with its place; the flush is the caller's.</summary>
    public void SavePositions()
    {
        if (!loaded || boxSpawner == null) return;
        var list = new BoxListData();
        int inTruck = 0;
        foreach (var box in boxSpawner.SpawnedFurnitureBoxes)
        {
            if (box == null) continue;
            list.boxes.Add(new BoxItem
            {
                position = WorldSave.Place(SavedBoxes.WhereItStands(boxSpawner, box.gameObject, ref inTruck)),
                productType = box.productType,
                numberOfProduct = 1,
            });
        }
        PlayerPrefs.SetString(PREF_KEY, Json.Serialize(list));
    }
}
