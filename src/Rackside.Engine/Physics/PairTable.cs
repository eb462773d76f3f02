using System.Reflection;
using Jitter2.Collision;

namespace Rackside.Engine.Physics;

/// <summary>
/// Keeps Jitter's table of potential pairs small. Jitter walks every slot of that table each step to find the
/// pairs to collide, and never lets it shrink below 16,384 slots (128 KB), although our shop holds a handful of
/// pairs at a time: that walk was a fifth of a busy headless frame. The table is an open-addressing hash set
/// over any power of two, so we rehash it to a smaller size through its own resize. Only the slot count changes:
/// the same pairs are found, and Jitter still grows the table (to 16,384 slots at least) as soon as it is half
/// full; we bring it back to four to eight times the pairs it holds, never below SmallSize. Its slot order already
/// depends on the process's hash seed, so nothing depended on it. Where the Jitter build in use lacks the
/// members, nothing is done.
/// </summary>
internal sealed class PairTable
{
    // A power of two, at least Jitter's pruning fraction (128) so its stale-pair pruning still checks slots each
    // step and visits every slot once per 128 steps, as it does in the full-size table. A headless game day holds
    // about 20 pairs, at most a little over 100.
    internal const int SmallSize = 256;

    private static readonly FieldInfo? s_pairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly MethodInfo? s_resize =
        s_pairsField?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);

    private readonly DynamicTree _tree;
    private readonly object? _pairs;
    private readonly object[] _sizeArg = [SmallSize];
    private int _lastSize = SmallSize;

    internal PairTable(DynamicTree tree)
    {
        _tree = tree;
        _pairs = s_resize != null ? s_pairsField!.GetValue(tree) : null;
        Shrink();
    }

    /// <summary>Whether the table can be resized with this Jitter build.</summary>
    internal bool Supported => _pairs != null;

    /// <summary>Back to four times the pairs held (at least SmallSize) when it is twice that or more; cheap when there is nothing to do.</summary>
    internal void Shrink()
    {
        if (_pairs == null) return;
        var (size, count) = _tree.HashSetInfo;
        if (size <= SmallSize) return;
        // Room for four times the pairs: Jitter grows it again only past twice as many as now.
        int target = SmallSize;
        while (target < count * 4) target *= 2;
        if (size < target * 2) return;
        // The size goes in boxed; a new box only when it differs from the last one asked for.
        if (target != _lastSize)
        {
            _sizeArg[0] = target;
            _lastSize = target;
        }
        s_resize!.Invoke(_pairs, _sizeArg);
    }
}
