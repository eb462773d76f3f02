using Rackside.Engine;

namespace Rackside.Game;

/// <summary>One spot on a mannequin: dresses the body in the fitted model of the product put there.</summary>
public partial class MannequinSpot : Component
{
    public Gender genderType;

    /// <summary>Top for the upper spot, Bottom for the lower one.</summary>
    public ClotheWearType wearType;

    public MannequinClothe[] clothes = Array.Empty<MannequinClothe>();

    public void SetClothe(ClotheData clothe)
    {
        if (clothe == null) return;
        foreach (var model in clothes)
        {
            if (!model) continue;
            bool match = model.type == clothe.ClotheDataType;
            if (match && clothe.hangerMesh) clothe.hangerMesh!.SetActive(false);
            model.gameObject.SetActive(match);
        }
    }

    public void ClotheTaken()
    {
        foreach (var model in clothes)
        {
            if (model) model.gameObject.SetActive(false);
        }
    }
}
