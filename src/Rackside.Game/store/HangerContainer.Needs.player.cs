/*
 * Keeps the products of one display unit as children of its slot transforms, so a slot's child
 * count is the record of whether it is taken. AddToRack parents a product to the first free slot
 * and enters it in the Storage list, while TryGetClothe searches from the last slot. Both methods
 * that change the list run SetUp first, which finds the related components once.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

// Needed by the Place and Take buttons. Minimal display-unit behaviour (slots filled in order, freed from the
// last, kind bound by the first product); the store owner keeps the full version with labels and animations.
public partial class HangerContainer : Item
{
    public ClotheDataType clotheType = ClotheDataType.None;
    public bool foldClothe;
    public List<Transform> Points = new();
    public Storage? storage;
    public MannequinSpot? mannequin;
    public string oldName = "";
    public bool isDataSet;

    public override void SetHighlighter(bool activeStatus)
    {
        foreach (var r in GetComponentsInChildren<MeshRenderer>()) r.highlighted = activeStatus;
    }

    // Units are used through the context buttons, never directly.
    public override void Interact()
    {
    }

    /// <summary>
    /// With no slots the loop finds nothing free, so this returns true, and IsRackEmpty does too.
    /// </summary>
    public bool IsRackFull()
    {
        foreach (var p in Points)
        {
            if (p.childCount == 0) return false;
        }
        return true;
    }

    public bool IsRackEmpty()
    {
        foreach (var p in Points)
        {
            if (p.childCount > 0) return false;
        }
        return true;
    }

    /// <summary>
    /// Only looks: the product stays in its slot and in the Storage list. With child counts 1, 1, 0
    /// it returns the product of the second slot. A slot whose first child carries no ClotheData is
    /// passed over.
    /// </summary>
    public bool TryGetClothe(out ClotheData? clothe)
    {
        for (int i = Points.Count - 1; i >= 0; i--)
        {
            if (Points[i].childCount == 0) continue;
            clothe = Points[i].GetChild(0).GetComponent<ClotheData>();
            if (clothe is not null) return true;
        }
        clothe = null;
        return false;
    }

    /// <summary>
    /// On a full unit the loop ends without placing anything and the caller gets no signal, so ask
    /// IsRackFull beforehand.
    /// </summary>
    public void AddToRack(ClotheData product)
    {
        SetUp();
        foreach (var slot in Points)
        {
            if (slot.childCount > 0) continue;
            // Parenting comes before the arc starts, so the slot already counts as taken while the
            // product is still moving.
            product.transform.SetParent(slot, true);
            var data = new CR_Data(Vector3.Zero, Vector3.Zero, Vector3.One, 0.25f, 0f);
            Utilities.utils.StartLerpingInArc(product.transform, data, null);
            Utilities.ChangeLayersRecursively(product.transform, "Light");
            clotheType = product.ClotheDataType;
            infoName = product.ClotheDataType.ToString();
            if (!foldClothe) product.AnimateClothe(true);
            storage?.AddToStorage(product);
            return;
        }
    }

    /// <summary>
    /// Changes the Storage list alone; the slot stays taken until the product gets another parent.
    /// </summary>
    public void RemoveFromStorage(ClotheData clothe)
    {
        SetUp();
        storage?.RemFromStorage(clothe);
    }

    private void SetUp()
    {
        if (isDataSet) return;
        isDataSet = true;
        // Must be read before AddToRack writes the product's name into infoName; the isDataSet
        // flag keeps later calls from overwriting it.
        oldName = infoName;
        storage ??= GetComponentInParent<Storage>();
        mannequin ??= GetComponent<MannequinSpot>();
    }
}
