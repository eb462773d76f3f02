namespace Rackside.Game;

/// <summary>The one-off purchases of the store-growth tab besides licences and sections.</summary>
public enum ServicesType
{
    GarbageCollection = 0,
    FloorCleaning = 1,
    WorkerHireLicense = 2,
}
