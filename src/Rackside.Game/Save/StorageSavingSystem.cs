using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>One display unit's contents as saved: its place in the piece's unit list, the kind, how many, their scale.</summary>
[Serializable]
public sealed class ShelfsItem
{
    public int index;
    public ClotheDataType prod_Type;
    public int numberOfProduct;
    public Vector3 scale;
}

[Serializable]
public sealed class StorageData
{
    public List<ShelfsItem> items = new();
}

/// <summary>
/// The contents of one furniture piece under a key of its own. The furniture saver gives it its key and saves it;
/// the item spawner gives it its key and loads it when it puts the piece back.
/// </summary>
public partial class StorageSavingSystem : Component
{
    public Storage? storageSaving;
    public string PREF_KEY = "";

    public void SetKey(string key) => PREF_KEY = key;

    private Storage? Piece()
    {
        if (storageSaving == null) storageSaving = GetComponent<Storage>();
        return storageSaving;
    }

    /// <summary>Writes the filled units under the key the furniture saver gave; the flush is the caller's.</summary>
    public void SaveItems()
    {
        var storage = Piece();
        if (storage == null || PREF_KEY.Length == 0) return;
        var data = new StorageData();
        for (int i = 0; i < storage.HangerContainers.Count; i++)
        {
            var unit = storage.HangerContainers[i];
            if (unit == null) continue;
            int count = unit.GetTotalItemCount();
            if (count == 0) continue;
            data.items.Add(new ShelfsItem { index = i, prod_Type = unit.clotheType, numberOfProduct = count, scale = WorldSave.Place(unit.GetScale()) });
        }
        PlayerPrefs.SetString(PREF_KEY, Json.Serialize(data));
    }

    public void LoadItems()
    {
        var storage = Piece();
        if (storage == null || PREF_KEY.Length == 0 || !PlayerPrefs.HasKey(PREF_KEY)) return;
        if (!Json.TryDeserialize<StorageData>(PlayerPrefs.GetString(PREF_KEY), out var data) || data == null)
        {
            // The piece still stands; only what hung on it is lost, and the text stays under its key.
            Log.Warn("Saved contents under " + PREF_KEY + " could not be read; " + name + " starts empty");
            return;
        }
        foreach (var shelf in data.items)
        {
            if (shelf == null || shelf.numberOfProduct <= 0) continue;
            storage.LoadData(shelf.index, shelf.prod_Type, shelf.numberOfProduct, shelf.scale);
        }
    }
}
