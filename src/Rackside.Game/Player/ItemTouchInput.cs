using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The tap target of an object: a tap through the player's camera that lands on it uses the object.</summary>
public partial class ItemTouchInput : Component
{
    public Item? item;
    public int touchInputLayerMask = LayerMask.GetMask("TouchInput");

    /// <summary>
    /// A template's tap target for <paramref name="item"/>: a trigger box on the "TouchInput" layer under
    /// <paramref name="root"/>, switched off until the item is aimed at.
    /// </summary>
    public static GameObject Build(GameObject root, Item item, System.Numerics.Vector3 center, System.Numerics.Vector3 size)
    {
        var touch = new GameObject("TouchInput") { layer = LayerMask.NameToLayer("TouchInput") };
        touch.transform.SetParent(root.transform, false);
        var col = touch.AddComponent<BoxCollider>();
        col.isTrigger = true;
        col.center = center;
        col.size = size;
        touch.AddComponent<ItemTouchInput>().item = item;
        touch.SetActive(false);
        return touch;
    }

    protected override void Update()
    {
        // With a captured mouse the same click already reached the aimed object as "Interact".
        if (!Pointer.down || item == null || Pointer.captured) return;
        // A tap on a panel (the cash screen over the counter) is the panel's, not the thing behind it.
        if (Runtime.Current.Ui.IsPointerOverUi(Pointer.position)) return;
        var cam = Camera.main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(Pointer.position);
        if (!Physics.Raycast(ray, out var hit, 10f, touchInputLayerMask, QueryTriggerInteraction.Collide)) return;
        if (!ReferenceEquals(hit.collider.GetComponent<ItemTouchInput>(), this)) return;
        gameObject.SetActive(false);
        item.Interact();
    }
}
