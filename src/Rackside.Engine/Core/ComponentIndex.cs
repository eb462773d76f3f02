namespace Rackside.Engine;

/// <summary>
/// Every live component by its exact type, so a search of the world for a rare kind (the customers, the one
/// shop manager) looks at those few instead of walking every object of the shop's panels. The answer is the one
/// the walk would give, in the walk's order: only where the kind has few components at all; the common kinds
/// (labels, images) are still walked, which is as quick as putting hundreds in order.
/// </summary>
public sealed partial class Runtime
{
    /// <summary>Above this many components of the kinds asked for (loaded or not), the search walks the scenes.</summary>
    internal const int IndexedSearchLimit = 128;

    private readonly Dictionary<Type, List<Component>> _componentsByType = new();
    private readonly Dictionary<Type, List<Component>[]> _listsForQuery = new();
    private readonly List<Found> _found = new();
    private readonly List<int> _foundPaths = new();
    private WalkOrder? _walkOrder;

    private readonly struct Found
    {
        public Found(Component component, int pathStart, int pathLength, int componentIndex)
        {
            Component = component;
            PathStart = pathStart;
            PathLength = pathLength;
            ComponentIndex = componentIndex;
        }

        public Component Component { get; }
        public int PathStart { get; }
        public int PathLength { get; }
        public int ComponentIndex { get; }
    }

    internal void IndexComponent(Component c)
    {
        var type = c.GetType();
        if (!_componentsByType.TryGetValue(type, out var list))
        {
            _componentsByType[type] = list = new List<Component>(4);
            _listsForQuery.Clear();
        }
        c._indexSlot = list.Count;
        list.Add(c);
    }

    internal void UnindexComponent(Component c)
    {
        int slot = c._indexSlot;
        if (slot < 0 || !_componentsByType.TryGetValue(c.GetType(), out var list)) return;
        if (slot >= list.Count || !ReferenceEquals(list[slot], c)) return;
        RemoveKeepingPlaces(list, slot, static (moved, at) => moved._indexSlot = at);
        c._indexSlot = -1;
    }

    private List<Component>[] ListsFor(Type wanted)
    {
        if (_listsForQuery.TryGetValue(wanted, out var lists)) return lists;
        var matching = new List<List<Component>>();
        foreach (var (type, list) in _componentsByType)
        {
            if (wanted.IsAssignableFrom(type)) matching.Add(list);
        }
        lists = matching.ToArray();
        _listsForQuery[wanted] = lists;
        return lists;
    }

    /// <summary>
    /// The live components of a kind in the loaded scenes, in the order a walk of them meets them (active scene
    /// first, roots in order, each object's components before its children's); false, with nothing added, when the
    /// kind is common enough that the walk is the quicker way.
    /// </summary>
    internal bool TryFindIndexed<T>(bool includeInactive, List<T> into) where T : class
    {
        var lists = ListsFor(typeof(T));
        int total = 0;
        foreach (var list in lists) total += list.Count;
        if (total > IndexedSearchLimit) return false;
        _found.Clear();
        _foundPaths.Clear();
        var active = Scenes.Active;
        var persistent = Scenes.Persistent;
        foreach (var list in lists)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.IsDestroyed) continue;
                var go = c.gameObject;
                var scene = go._scene;
                if (!ReferenceEquals(scene, active) && !ReferenceEquals(scene, persistent)) continue;
                if (!includeInactive && !go.activeInHierarchy) continue;
                int start = _foundPaths.Count;
                if (!AppendWalkPath(go, ReferenceEquals(scene, active) ? 0 : 1, includeInactive)) continue;
                _found.Add(new Found(c, start, _foundPaths.Count - start, IndexOf(go._components, c)));
            }
        }
        if (_found.Count > 1) _found.Sort(_walkOrder ??= new WalkOrder(_foundPaths));
        foreach (var f in _found) into.Add((T)(object)f.Component);
        _found.Clear();
        return true;
    }

    // The scene's rank, the root's place among the scene's roots, then each object's place among its siblings down to
    // this one. False for an object not reachable from its scene's roots, or (for active objects only) under an
    // inactive one: a walk would not meet it either, even while a switch-off is still reaching the children.
    private bool AppendWalkPath(GameObject go, int sceneRank, bool includeInactive)
    {
        int start = _foundPaths.Count;
        var t = go.transform;
        // Raw references: an object queued for destruction is still where the walk would meet it.
        for (var parent = t.parent; !ReferenceEquals(parent, null); parent = t.parent)
        {
            int at = IndexOf(parent.Children, t);
            if (at < 0 || (!includeInactive && !parent.gameObject.activeInHierarchy)) return Undo(start);
            _foundPaths.Add(at);
            t = parent;
        }
        int root = IndexOf(t.gameObject._scene!.Roots, t.gameObject);
        if (root < 0) return Undo(start);
        _foundPaths.Add(root);
        _foundPaths.Add(sceneRank);
        _foundPaths.Reverse(start, _foundPaths.Count - start);
        return true;
    }

    private bool Undo(int start)
    {
        _foundPaths.RemoveRange(start, _foundPaths.Count - start);
        return false;
    }

    private static int IndexOf<TItem>(IReadOnlyList<TItem> list, TItem item) where TItem : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item)) return i;
        }
        return -1;
    }

    /// <summary>Walk order: paths compared place by place, an ancestor before its descendants, then the component's place.</summary>
    private sealed class WalkOrder : IComparer<Found>
    {
        private readonly List<int> _paths;

        public WalkOrder(List<int> paths) => _paths = paths;

        public int Compare(Found a, Found b)
        {
            int n = Math.Min(a.PathLength, b.PathLength);
            for (int i = 0; i < n; i++)
            {
                int d = _paths[a.PathStart + i].CompareTo(_paths[b.PathStart + i]);
                if (d != 0) return d;
            }
            if (a.PathLength != b.PathLength) return a.PathLength.CompareTo(b.PathLength);
            return a.ComponentIndex.CompareTo(b.ComponentIndex);
        }
    }
}
