using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>A shoe shelf's showcase: one copy of the pairs on the shelf stands on top.</summary>
public partial class ShoeDisplay : Component
{
    public Transform? DisplayPoint;

    public void SetShoesOnDisplay(GameObject? shoeItem)
    {
        if (shoeItem == null || DisplayPoint == null || DisplayPoint.childCount > 0) return;
        var copy = EngineObject.Instantiate(shoeItem, DisplayPoint);
        copy.transform.localPosition = Vector3.Zero;
        copy.transform.localRotation = Quaternion.Identity;
        copy.transform.localScale = Vector3.One;
        copy.SetActive(true);
    }

    public void DestroyShoe()
    {
        if (DisplayPoint == null) return;
        while (DisplayPoint.childCount > 0)
        {
            // Detached first so the point is free again in this same frame.
            var child = DisplayPoint.GetChild(0).gameObject;
            child.transform.SetParent(null, false);
            EngineObject.Destroy(child);
        }
    }
}
