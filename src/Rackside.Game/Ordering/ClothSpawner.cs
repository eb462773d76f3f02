using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The contents of a box: products on the box's slots, or the one hidden furniture piece.</summary>
public partial class ClothSpawner : Component
{
    /// <summary>The box's slots, in fill order.</summary>
    public List<Transform> Points = new();

    /// <summary>Products made in the box, in spawn order; the last one is taken first.</summary>
    public List<ClotheData> SpawnedItems = new();

    /// <summary>The hidden piece of a furniture box.</summary>
    public Storage? furniture;

    /// <summary>Fills the first <paramref name="count"/> slots with copies of the template.</summary>
    public void SpawnItem(ClotheData? template, int count)
    {
        if (template == null) return;
        if (count > Points.Count)
        {
            Log.Warn("Box " + name + " has " + Points.Count + " slots; " + (count - Points.Count) + " of " + count + " " + template.ClotheDataType + " left out");
            count = Points.Count;
        }
        for (int i = 0; i < count; i++)
        {
            var item = EngineObject.Instantiate(template, Points[i]);
            item.transform.localPosition = Vector3.Zero;
            item.transform.localRotation = Quaternion.Identity;
            SpawnedItems.Add(item);
        }
    }

    /// <summary>Puts hidden pieces under the box; the box reveals them when it is opened.</summary>
    public void SpawnFurniture(Storage? template, int count, string pieceName)
    {
        if (template == null) return;
        var parent = transform.parent.OrNull() ?? transform;
        for (int i = 0; i < count; i++)
        {
            var piece = EngineObject.Instantiate(template, parent);
            piece.gameObject.SetActive(false);
            piece.name = pieceName;
            furniture = piece;
        }
    }

    /// <summary>Removes and returns the last product made, or null when none is left.</summary>
    public ClotheData? GetProduct() => SpawnedItems.PopLive();

    public Storage? GetFurniture() => furniture;

    public int GetPointsCount() => Points.Count;

    /// <summary>Empty when no slot holds anything, whatever the product list says.</summary>
    public bool IsCrateEmpty()
    {
        foreach (var p in Points)
        {
            if (p && p.childCount > 0) return false;
        }
        return true;
    }
}
