using Rackside.Engine;

namespace Rackside.Game;

// Needed by the carried stack, the buttons and the hands. Minimal behaviour of AnimateClothe as the product
// record describes it; the merchandise owner keeps the full version.
public partial class ClotheData
{
    public ClotheDataType ClotheDataType;
    public Gender genderType;
    public ClotheWearType wearType;
    public float unit_Price = 0.23f;
    public PickableItem? pickable;
    public GameObject? hangerMesh;
    public GameObject? packMesh;

    /// <summary>Hanger look on a rack (true) or packed look in hands (false); shoes keep their one look.</summary>
    public void AnimateClothe(bool isUnpacking)
    {
        if (wearType == ClotheWearType.Shoes) return;
        if (packMesh is not null) packMesh.SetActive(!isUnpacking);
        if (hangerMesh is not null) hangerMesh.SetActive(isUnpacking);
    }
}
