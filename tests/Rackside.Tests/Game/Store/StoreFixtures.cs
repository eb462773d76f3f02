/*
 * Supplies the players, products and furniture that store tests are built from. Hands puts a real
 * interactions manager and stack on a bare player object and answers or records the static
 * EventsManager events around it, from its constructor until Dispose. Products builds small
 * product templates in code and spawns furniture by path. Each product template carries a
 * StackPick, which raises the stack pick event with itself, so an interaction leads straight to
 * whoever handles that event.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Store;

/// <summary>A stack pick that hands itself straight to the hub, as the player's pick does once its checks pass.</summary>
public sealed class StackPick : PickableItem
{
    public override void Interact() => EventsManager.DoFireOnItemPickStack(this);
}

/// <summary>
/// A minimal pair of hands: the real interactions manager with a stack anchor, a hand container for single items, the
/// spawner's removal of boxes, and a record of the instruction line and the place button.
/// </summary>
public sealed class Hands : IDisposable
{
    public readonly Pl_InteractionsManager Manager;
    public readonly StackHandler Stack;
    public readonly Transform Container;
    /// <summary>
    /// Filled by subscribing the list's own Add, so entries stand in the order the events were
    /// raised. PlaceButton works the same way and holds each state the event passed.
    /// </summary>
    public readonly List<string> Messages = new();
    public readonly List<bool> PlaceButton = new();
    public readonly List<ClothBox> DestroyedBoxes = new();

    public Hands()
    {
        var player = new GameObject("Player");
        Manager = player.AddComponent<Pl_InteractionsManager>();
        player.AddComponent<Pl_InteractionsDetector>().canInteract = true;
        var anchor = new GameObject("Stack");
        anchor.transform.SetParent(player.transform, false);
        Stack = anchor.AddComponent<StackHandler>();
        Manager.stack = Stack;
        var container = new GameObject("Hand");
        container.transform.SetParent(player.transform, false);
        Container = container.transform;
        Manager.pickedItemContainer = Container;

        // Each handler is a named method or a list's Add, not a lambda, so that Dispose can remove
        // exactly what is added here. A new subscription needs its counterpart there.
        EventsManager.OnGetPl_Interaction += GetManager;
        EventsManager.OnItemThrow += OnThrow;
        EventsManager.OnDestroyBox += OnDestroyBox;
        EventsManager.OnDestroyFurnitureBox += OnDestroyFurnitureBox;
        EventsManager.OnUpdateInstruction += Messages.Add;
        EventsManager.UpdatePlaceStorageUI += PlaceButton.Add;
    }

    private Pl_InteractionsManager? GetManager() => Manager;

    private void OnThrow(Throwable t)
    {
        // The held item and the Throwable can be different components of one object, so their game
        // objects are compared. Throwing anything else leaves the held item alone.
        if (Manager.singleItem && Manager.singleItem!.gameObject == t.gameObject) Manager.singleItem = null;
    }

    private void OnDestroyBox(ClothBox box)
    {
        // Recorded before it is destroyed, so a test can still tell which boxes were removed.
        DestroyedBoxes.Add(box);
        EngineObject.Destroy(box.gameObject);
    }

    private static void OnDestroyFurnitureBox(FurnitureBox box) => EngineObject.Destroy(box.gameObject);

    /// <summary>Puts products in the stack without a pick, as if carried already.</summary>
    public void Carry(ClotheData template, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Each copy becomes a child of the stack anchor and is pushed directly, so no pick
            // event is raised and no capacity is checked. The last copy made is on top.
            var item = EngineObject.Instantiate(template, Stack.transform);
            Stack._stack.Push(item);
        }
    }

    public void Dispose()
    {
        // The events are static and outlive this object. A handler left behind would go on
        // answering for this player in later tests.
        EventsManager.OnGetPl_Interaction -= GetManager;
        EventsManager.OnItemThrow -= OnThrow;
        EventsManager.OnDestroyBox -= OnDestroyBox;
        EventsManager.OnDestroyFurnitureBox -= OnDestroyFurnitureBox;
        EventsManager.OnUpdateInstruction -= Messages.Add;
        EventsManager.UpdatePlaceStorageUI -= PlaceButton.Add;
    }
}

public static class Products
{
    /// <summary>A small product template: packed and hanger looks (a pair under the hanger model for shoes), a stack pick.</summary>
    public static ClotheData Template(ClotheDataType kind, ClotheWearType wear, float unitPrice = 1.5f) =>
        Resources.BuildTemplate(() =>
        {
            var go = new GameObject(kind.ToString());
            var data = go.AddComponent<ClotheData>();
            data.ClotheDataType = kind;
            data.wearType = wear;
            data.unit_Price = unitPrice;
            var pack = new GameObject("PackMesh");
            pack.transform.SetParent(go.transform, false);
            // This renderer gets no material here. The only one in the template belongs to the
            // cloth under the hanger, so a material seen on the packed look must have been put
            // there by ClotheData.
            data.clotheRenderer = pack.AddComponent<MeshRenderer>();
            var hanger = new GameObject("HangerMesh");
            hanger.transform.SetParent(go.transform, false);
            var inner = new GameObject(wear == ClotheWearType.Shoes ? "Shoes" : "Hanger");
            inner.transform.SetParent(hanger.transform, false);
            var cloth = new GameObject("Cloth");
            cloth.transform.SetParent(inner.transform, false);
            cloth.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.red, "Cloth");
            // A product starts packed: the hanger look is off and the packed one stays active.
            // Tests that switch looks rely on this start.
            hanger.SetActive(false);
            data.packMesh = pack;
            data.hangerMesh = hanger;
            data.pickable = go.AddComponent<StackPick>();
            return go;
        }).GetComponent<ClotheData>()!;

    public static ClotheData Shirt(float unitPrice = 1.5f) => Template(ClotheDataType.Adinos_MenShirt, ClotheWearType.Top, unitPrice);

    public static ClotheData Shoes() => Template(ClotheDataType.Clerks_BlackSneakers, ClotheWearType.Shoes);

    public static T Spawn<T>(string path, Vector3 position = default) where T : Component
    {
        // The null-forgiving marks check nothing at run time. A null from Spawn throws on the next
        // line, while a missing component is handed to the caller as null.
        var go = Resources.Spawn(path)!;
        go.transform.position = position;
        return go.GetComponent<T>()!;
    }
}
