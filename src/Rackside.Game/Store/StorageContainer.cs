using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The parent every rack and stand stands under; it tells the hub where that is.</summary>
public partial class StorageContainer : Component
{
    public Transform GetStoragetContainer() => transform;

    protected override void OnEnable() => EventsManager.GetStorageContainer += GetStoragetContainer;

    protected override void OnDisable() => EventsManager.GetStorageContainer -= GetStoragetContainer;
}
