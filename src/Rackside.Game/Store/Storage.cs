using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>A placed furniture piece: a rack, a stand, a mannequin or decoration.</summary>
public partial class Storage : Component
{
    public ClotheDataType productType;

    /// <summary>Display units; on a mannequin 0 is the upper-body spot and 1 the lower-body spot.</summary>
    public List<HangerContainer> HangerContainers = new();

    /// <summary>Where customers and the restocker stand to use the piece.</summary>
    public List<Transform> standPoints = new();

    /// <summary>Products on the piece, in arrival order.</summary>
    public List<ClotheData> products = new();

    public bool interactableToWorker;

    public StorageType storageType;

    public int GetItemsCountInShelf()
    {
        int n = 0;
        foreach (var unit in HangerContainers)
        {
            if (unit) n += unit.GetTotalItemCount();
        }
        return n;
    }

    public ClotheDataType GetProductType() => productType;

    public void AddToStorage(ClotheData product)
    {
        products.Add(product);
        StoreSfx.Play(s => s.prodOnShelf_clip);
        if (DB.TutorialStep == TutorialSteps.StockFirstRack && products.Count == 10)
        {
            EventsManager.DOFireUpdateInstruction("Tap to Change Pricing");
            EventsManager.DOFireEnableInstruction(true);
            DB.TutorialStep = TutorialSteps.TapPriceLabel;
            if (HangerContainers.Count > 0 && HangerContainers[0]) HangerContainers[0].EnablePriceLabel(true);
        }
    }

    public void RemFromStorage(ClotheData product) => products.Remove(product);

    public void LoadPosition(Vector3 pos) => transform.position = pos;

    /// <summary>Restores the world orientation; a later move starts from it.</summary>
    public void LoadRotation(Vector3 rot)
    {
        transform.rotation = Quat.Euler(rot);
        var detector = GetComponentInChildren<StoragePlaceDetector>(true);
        if (detector != null) detector.worldRotation = rot;
    }

    public void LoadData(int ind, ClotheDataType prod_Type, int count, Vector3 scale)
    {
        if (ind < 0 || ind >= HangerContainers.Count || !HangerContainers[ind])
        {
            Log.Warn("Furniture " + name + " has no display unit " + ind + "; " + count + " " + prod_Type + " not restored");
            return;
        }
        HangerContainers[ind].LoadData(prod_Type, count, scale);
    }

    /// <summary>Every display unit's collider.</summary>
    public void UpdatePhysics(bool enable)
    {
        foreach (var unit in HangerContainers)
        {
            if (unit) unit.UpdatePhysics(enable);
        }
    }
}
