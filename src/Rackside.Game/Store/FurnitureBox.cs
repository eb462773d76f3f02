using Rackside.Engine;

namespace Rackside.Game;

/// <summary>A delivery box that holds one furniture piece until it is unpacked.</summary>
public partial class FurnitureBox : Component
{
    public ClothSpawner? spawner;

    public ClotheDataType productType;

    public BoxType boxType = BoxType.OpenClose;

    public void UpdatePhysics(bool enable) => BoxPhysics.Set(gameObject, enable);

    public void SetBoxType(BoxType type) => boxType = type;

    public void SetProductType(ClotheDataType type) => productType = type;
}

/// <summary>The physics switch boxes share: off while carried or set down by code, on when loose.</summary>
internal static class BoxPhysics
{
    public static void Set(GameObject go, bool enable)
    {
        var col = go.GetComponent<Collider>();
        if (col != null) col.enabled = enable;
        var rb = go.GetComponent<Rigidbody>();
        if (rb == null) return;
        if (!enable) rb.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        rb.isKinematic = !enable;
        if (enable) rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
    }
}
