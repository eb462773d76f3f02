using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// The shop's movable back wall: each bought section puts the wall and its blocking volume one step further out,
/// and opens the floor and lights of that section. The navigation rebakes by itself once the wall and the floors
/// have moved, so customers and workers walk the new floor from the next frame.
/// </summary>
public partial class StoreExpansionController : Component
{
    public Transform? Wall;
    public Transform? Collider_;
    public float Offset_Z = -6f;

    /// <summary>Walkable floor of each section in id order; switched on once that section is bought.</summary>
    public List<GameObject> sectionFloors = new();

    /// <summary>The ceiling lights, whose section lights come on with their section.</summary>
    public ShopLights? lights;

    protected override void OnEnable() => EventsManager.OnSectionPurchased += UpdateWall;

    protected override void OnDisable() => EventsManager.OnSectionPurchased -= UpdateWall;

    protected override void Start() => UpdateWall();

    /// <summary>The number of sections the building has room for, however many the progress store claims.</summary>
    public int Sections => Math.Clamp(DB.SectionLevel, 0, ShopLayout.SectionCount);

    public void UpdateWall()
    {
        int sections = Sections;
        if (sections != DB.SectionLevel) Log.Warn("Section level " + DB.SectionLevel + " is more than the building holds; the wall stands at section " + sections);
        var local = new Vector3(0f, 0f, Offset_Z * sections);
        if (Wall != null) Wall.localPosition = local;
        if (Collider_ != null) Collider_.localPosition = local;
        for (int i = 0; i < sectionFloors.Count; i++)
        {
            if (sectionFloors[i] != null) sectionFloors[i].SetActive(i < sections);
        }
        if (lights != null) lights.SetSectionLevel(sections);
    }
}
