using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The products carried in front of the player (or a restocker): last picked on top, clothes or shoes but never
/// both, each one landing a little higher than the one below.
/// </summary>
public partial class StackHandler : Component
{
    public int MaxClotheCapacity = 10;
    public int MaxShoeCapacity = 6;
    public Stack<ClotheData> _stack = new();
    public float _yBaseOffsetCloth = 0.15f;
    public float _yBaseOffsetShoes = 0.14f;
    public float _currentYPos;

    /// <summary>Flies the product onto the top of the stack; it is drawn as held once it lands.</summary>
    public void AddToStack(ClotheData item, CR_Data data) => Push(item, data, true);

    /// <summary>The same for a worker's stack: no change of render layer on landing.</summary>
    public void AddToRestockerStack(ClotheData item, CR_Data data) => Push(item, data, false);

    private void Push(ClotheData item, CR_Data data, bool playerStack)
    {
        // Out of the box or off the rack it was lit with: carried, it is no part of their outline.
        Highlighter.Unhold(item.gameObject);
        item.transform.SetParent(transform, true);
        var target = new Vector3(0f, _currentYPos, 0f);
        var move = new CR_Data(target, data.rotation, data.scale, data.duration, data.height);
        var pickable = item.pickable.OrNull() ?? item.GetComponent<PickableItem>();
        var routine = Utilities.utils.StartLerpingInArc(item.transform, move, _ =>
        {
            if (!item) return;
            item.transform.localPosition = target;
            if (playerStack) pickable.OrNull()?.PickItemEnd(true);
        });
        if (pickable != null) pickable.SetArcMove(routine);
        _stack.Push(item);
        _currentYPos += GetYOffset(item);
    }

    /// <summary>Takes the top product off and puts it under <paramref name="parent"/> (none: the scene root).</summary>
    public ClotheData? RemoveFromStack(Transform? parent)
    {
        var item = RemoveFromRestockerStack();
        if (item != null) item.transform.SetParent(parent, true);
        return item;
    }

    /// <summary>Takes the top product off where it is.</summary>
    public ClotheData? RemoveFromRestockerStack()
    {
        if (_stack.Count == 0) return null;
        var item = _stack.Pop();
        _currentYPos = MathF.Max(0f, _currentYPos - GetYOffset(item));
        if (_stack.Count == 0) _currentYPos = 0f;
        // A product still flying in must not land in the stack after it has left it.
        (item.pickable.OrNull() ?? item.GetComponent<PickableItem>()).OrNull()?.CancelArcMove();
        return item;
    }

    public bool IsStackEmpty() => _stack.Count == 0;

    public bool IsStackFull()
    {
        if (_stack.Count == 0) return false;
        return _stack.Count >= (IsShoes(_stack.Peek()) ? MaxShoeCapacity : MaxClotheCapacity);
    }

    public int GetCurrentStackCount() => _stack.Count;

    public int GetMaxCapacity() => MaxClotheCapacity;

    public ClotheDataType GetClotheType() => _stack.Count == 0 ? ClotheDataType.None : _stack.Peek().ClotheDataType;

    public ClotheData? GetClotheData() => _stack.Count == 0 ? null : _stack.Peek();

    /// <summary>The carried products, top first.</summary>
    public List<ClotheData> GetStackAsList() => new(_stack);

    public float GetYOffset(ClotheData item) => IsShoes(item) ? _yBaseOffsetShoes : _yBaseOffsetCloth;

    internal static bool IsShoes(ClotheData item) => item.wearType == ClotheWearType.Shoes;
}
