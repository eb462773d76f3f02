using Rackside.Engine;

namespace Rackside.Game;

// What a display unit takes: the player's Place button and the restocker ask the same rule.
public partial class HangerContainer
{
    internal Storage? OwningStorage => storage.OrNull() ?? GetComponentInParent<Storage>();

    internal MannequinSpot? Mannequin => mannequin.OrNull() ?? GetComponent<MannequinSpot>();

    /// <summary>Whether the unit's stand takes this sort of product at all: shoes on shoe stands, clothes on cloth stands.</summary>
    public bool SuitsStand(ClotheData product)
    {
        var kind = OwningStorage.OrNull()?.storageType;
        bool shoes = StackHandler.IsShoes(product);
        return !(kind == StorageType.ShoeStand && !shoes) && !(kind == StorageType.ClothStand && shoes);
    }

    /// <summary>
    /// Whether the unit takes the product now: its stand's sort, the kind the unit is bound to, and a mannequin's
    /// rule. A refusal gives the message the player reads, or null when there is nothing to say.
    /// </summary>
    public bool Accepts(ClotheData product, out string? message)
    {
        if (!SuitsStand(product))
        {
            message = StackHandler.IsShoes(product) ? "This Stand can only be used for Cloths" : "This Stand can only be used for Shoes";
            return false;
        }
        if (clotheType != ClotheDataType.None && clotheType != product.ClotheDataType)
        {
            message = string.Format("This Stand can only be used for {0}", Utilities.ProductName(clotheType));
            return false;
        }
        message = null;
        var spot = Mannequin;
        return spot == null || MannequinAccepts(product, spot, out message);
    }

    private bool MannequinAccepts(ClotheData p, MannequinSpot m, out string? message)
    {
        message = null;
        if (p.genderType != m.genderType)
        {
            message = string.Format("Place on {0} Mannequin", p.genderType);
            return false;
        }
        var units = OwningStorage.OrNull()?.HangerContainers;
        var upper = units is { Count: > 0 } ? units[0] : null;
        var lower = units is { Count: > 1 } ? units[1] : null;
        if (p.wearType == m.wearType)
        {
            if (m.wearType != ClotheWearType.Bottom) return true;
            if (upper != null && upper.TryGetClothe(out var shown) && shown != null && shown.wearType == ClotheWearType.Full)
            {
                message = "Cannot Place with Full Dress";
                return false;
            }
            return true;
        }
        if (p.wearType != ClotheWearType.Full || m.wearType == ClotheWearType.Bottom)
        {
            message = "Cannot Place here!";
            return false;
        }
        if (IsRackEmpty() && lower != null && lower.IsRackFull())
        {
            message = "Cannot Place with bottom clothe";
            return false;
        }
        return true;
    }
}
