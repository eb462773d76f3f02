using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Shows the mop standing in the shop exactly while the player owns one.</summary>
public partial class StoreItemsController : Component
{
    public GameObject? mop;

    protected override void OnEnable() => EventsManager.OnUpdateStoreItemState += CheckStoreItemsState;

    protected override void OnDisable() => EventsManager.OnUpdateStoreItemState -= CheckStoreItemsState;

    protected override void Start() => CheckStoreItemsState();

    public void CheckStoreItemsState()
    {
        if (mop != null) mop.SetActive(DB.MopState == 1);
    }
}
