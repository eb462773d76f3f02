using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The pile inside a stock box, last in on top. The pile's anchor holds the products as children, so the count is
/// always what is really in the box.
/// </summary>
public partial class StockItemStack : Component
{
    public Stack<ClotheData> _stack = new();
    public StockBox? box;

    /// <summary>Flies the product into the pile; it is drawn as a normal object once it lands.</summary>
    public void AddToStack(ClotheData item, CR_Data data)
    {
        item.transform.SetParent(transform, true);
        var move = new CR_Data(Vector3.Zero, data.rotation, data.scale, data.duration, data.height);
        var pickable = item.pickable.OrNull() ?? item.GetComponent<PickableItem>();
        var routine = Utilities.utils.StartLerpingInArc(item.transform, move, _ =>
        {
            if (!item) return;
            item.transform.localPosition = Vector3.Zero;
            pickable.OrNull()?.PickItemEnd(true);
            Utilities.ChangeLayersRecursively(MeshOf(item, pickable), "Default");
        });
        if (pickable != null) pickable.SetArcMove(routine);
        _stack.Push(item);
    }

    /// <summary>The same end state at once, for products that must be in place this frame.</summary>
    public void AddToStackWithoutAnim(ClotheData item)
    {
        item.transform.SetParent(transform, false);
        Utilities.UpdateLocation(item.transform, transform, Vector3.One, Vector3.Zero, Vector3.Zero);
        var pickable = item.pickable.OrNull() ?? item.GetComponent<PickableItem>();
        Utilities.ChangeLayersRecursively(MeshOf(item, pickable), "Light");
        _stack.Push(item);
    }

    /// <summary>Takes the top product off the pile and puts it under <paramref name="parent"/> (none: the scene root).</summary>
    public ClotheData? RemoveFromStack(Transform? parent)
    {
        var item = Peek();
        if (item == null) return null;
        Settle(item);
        _stack.Pop();
        item.transform.SetParent(parent, true);
        return item;
    }

    /// <summary>Takes the top product off the pile where it is (the hand that took it has already moved it on).</summary>
    internal ClotheData? Pop()
    {
        var item = Peek();
        if (item != null) _stack.Pop();
        return item;
    }

    /// <summary>A product still flying into the pile lands at once, so a later move never fights its landing.</summary>
    internal void Settle(ClotheData item)
    {
        var pickable = item.pickable.OrNull() ?? item.GetComponent<PickableItem>();
        if (pickable == null || !pickable.IsArcMoving) return;
        pickable.CancelArcMove();
        if (item.transform.parent != transform) return;
        Utilities.UpdateLocation(item.transform, transform, Vector3.One, Vector3.Zero, Vector3.Zero);
        Utilities.ChangeLayersRecursively(MeshOf(item, pickable), "Default");
    }

    /// <summary>A product taken out by someone else (a restocker) leaves the pile wherever it lay in it.</summary>
    public void Forget(ClotheData item)
    {
        if (!_stack.Contains(item)) return;
        var rest = _stack.ToArray();
        _stack.Clear();
        for (int i = rest.Length - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(rest[i], item)) _stack.Push(rest[i]);
        }
    }

    /// <summary>The top product without taking it.</summary>
    public ClotheData? Peek()
    {
        // Products destroyed while lying in the box are skipped, never handed out.
        while (_stack.Count > 0 && _stack.Peek() == null) _stack.Pop();
        return _stack.Count > 0 ? _stack.Peek() : null;
    }

    public bool IsStackEmpty() => GetCurrentStackCount() == 0;

    public int GetCurrentStackCount() => transform.childCount;

    /// <summary>The products in the pile, top first.</summary>
    public List<ClotheData> GetStackAsList() => new(_stack);

    private static Transform MeshOf(ClotheData item, PickableItem? pickable) => pickable.OrNull()?.meshContainer.OrNull() ?? item.transform;
}
