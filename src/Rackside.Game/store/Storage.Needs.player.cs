namespace Rackside.Game;

// Needed by the context buttons. Minimal bookkeeping of a furniture piece; the store owner keeps the full version.
public partial class Storage
{
    public ClotheDataType productType;
    public List<HangerContainer> HangerContainers = new();
    public List<ClotheData> products = new();
    public StorageType storageType;

    public void AddToStorage(ClotheData product)
    {
        products.Add(product);
        SFX.Instance.Play(SFX.Instance.prodOnShelf_clip);
    }

    public void RemFromStorage(ClotheData product) => products.Remove(product);
}
