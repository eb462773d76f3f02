using Rackside.Engine;

namespace Rackside.Game;

// Members of the carried stack that boxes ask before handing out a product.
public partial class StackHandler : Component
{
    public int MaxClotheCapacity = 10;
    public int MaxShoeCapacity = 6;
    public Stack<ClotheData> _stack = new();

    public bool IsStackEmpty() => _stack.Count == 0;

    public bool IsStackFull() => _stack.Count > 0 && _stack.Count >= (_stack.Peek().wearType == ClotheWearType.Shoes ? MaxShoeCapacity : MaxClotheCapacity);

    public int GetCurrentStackCount() => _stack.Count;

    public ClotheData? GetClotheData() => _stack.Count > 0 ? _stack.Peek() : null;
}
