/*
 * Tracks spawn points and spawned items; emptiness is judged by the points' children, not by
 * SpawnedItems, and having no points counts as empty.
 */
using Rackside.Engine;

namespace Rackside.Game;

public partial class ClothSpawner : Component
{
    public List<Transform> Points = new();
    public List<ClotheData> SpawnedItems = new();
    public GameObject? furniture;

    public int GetPointsCount() => Points.Count;

    public bool IsCrateEmpty()
    {
        foreach (var p in Points)
        {
            if (p && p.childCount > 0) return false;
        }
        return true;
    }
}
