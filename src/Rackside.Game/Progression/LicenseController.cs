using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// Keeps the licence list and answers the licence queries. The list comes from the content catalogue; each
/// licence's products are the spawner's product templates, so the catalogue and deliveries agree.
/// </summary>
public partial class LicenseController : Component
{
    public List<License> licenses = new();

    [NotCloned]
    private bool _built;

    protected override void OnEnable()
    {
        EventsManager.OnGetLicenseData += GetLicenseByLicenseID;
        EventsManager.OnGetAllLicenseData += GetAllLicenses;
        EventsManager.OnGetAllPurchasedLicenseData += GetAllPurchasedLicenses;
        EventsManager.OnLicensePurchased += SetUnlockedState;
    }

    protected override void OnDisable()
    {
        EventsManager.OnGetLicenseData -= GetLicenseByLicenseID;
        EventsManager.OnGetAllLicenseData -= GetAllLicenses;
        EventsManager.OnGetAllPurchasedLicenseData -= GetAllPurchasedLicenses;
        EventsManager.OnLicensePurchased -= SetUnlockedState;
    }

    protected override void Start()
    {
        // Behind the title screen nothing is bought: the list is built when something first asks for it.
        if (GameScenes.OnTitleScreen(gameObject)) return;
        EnsureBuilt();
        SetUnlockedState();
    }

    public License? GetLicenseByLicenseID(int id)
    {
        EnsureBuilt();
        foreach (var l in licenses)
        {
            if (l.licenseID != id) continue;
            l.isUnlocked = DB.IsLicensePurchased(l.licenseID);
            return l;
        }
        return null;
    }

    public List<License> GetAllLicenses()
    {
        EnsureBuilt();
        return licenses;
    }

    public List<License> GetAllPurchasedLicenses()
    {
        EnsureBuilt();
        var owned = new List<License>();
        foreach (var l in licenses)
        {
            if (l.isUnlocked) owned.Add(l);
        }
        return owned;
    }

    public void SetUnlockedState()
    {
        foreach (var l in licenses) l.isUnlocked = DB.IsLicensePurchased(l.licenseID);
    }

    /// <summary>
    /// Fills the list from the catalogue unless the scene set one; products without a template are left out.
    /// Until the item spawner answers there are no templates to list, so the build waits for it.
    /// </summary>
    private void EnsureBuilt()
    {
        if (_built) return;
        if (licenses.Count > 0)
        {
            _built = true;
            return;
        }
        if (EventsManager.DOFireGetItemSpawner() == null) return;
        _built = true;
        int missing = 0;
        foreach (var info in Catalog.Default.Licenses)
        {
            var lic = new License { licenseID = info.LicenseId, requiredStoreLevel = info.RequiredStoreLevel };
            foreach (var p in info.Products)
            {
                var template = EventsManager.DoFireGetProduct((ClotheDataType)p.Id);
                if (template != null) lic.products.Add(template);
                else missing++;
            }
            lic.isUnlocked = DB.IsLicensePurchased(lic.licenseID);
            licenses.Add(lic);
        }
        if (missing > 0) Log.Warn(missing + " licensed products have no product template; they are left out of the catalogue");
    }
}
