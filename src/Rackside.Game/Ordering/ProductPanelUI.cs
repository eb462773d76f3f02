using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The catalogue's product list: entry k shows the k-th product of the licences, in licence order.</summary>
public partial class ProductPanelUI : Component
{
    public List<ProductsUI> products = new();

    protected override void OnEnable() => SetProductsData();

    public void SetProductsData()
    {
        var licenses = EventsManager.DOFireGetAllLicenseData();
        if (licenses is null) return;
        int k = 0;
        foreach (var lic in licenses)
        {
            foreach (var product in lic.products)
            {
                if (k >= products.Count)
                {
                    Log.Warn("Product list has " + products.Count + " entries but the licences hold more products; the rest are not shown");
                    return;
                }
                if (product == null) continue;
                products[k].gameObject.SetActive(true);
                products[k].UpdateData(product, lic.licenseID);
                k++;
            }
        }
        // Entries left without a product (content not loaded) stay out of sight.
        for (int i = k; i < products.Count; i++) products[i].gameObject.SetActive(false);
    }
}
