namespace Rackside.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, so game code can
/// keep a reference and ask "is it still there?" with a plain null test, as the behaviour expects.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;
    private string _name = "";

    protected EngineObject()
    {
        InstanceId = ++_nextId;
    }

    public int InstanceId { get; private set; }

    internal void ResetInstanceId() => InstanceId = ++_nextId;

    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once destruction took effect (end of the frame it was asked for).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment Destroy was called.</summary>
    public bool IsPendingDestroy { get; internal set; }

    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => obj is EngineObject e ? this == e : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{GetType().Name}({name})";

    /// <summary>Destroys a game object (with its subtree) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsPendingDestroy) return;
        Runtime.Current.QueueDestroy(obj, 0f);
    }

    /// <summary>Destroys after a delay in scaled game time.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed || obj.IsPendingDestroy) return;
        Runtime.Current.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys at once; for set-up code and tests, never from inside a lifecycle loop of the same object.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        Runtime.Current.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        go.transform.root.gameObject.MoveToScene(Runtime.Current.Scenes.Persistent);
    }

    /// <summary>Clones a template or a live object (with its subtree) and activates the copy under a parent.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
        => Cloner.Instantiate(original, parent, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
        => Cloner.Instantiate(original, parent, null, null, worldPositionStays);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Cloner.Instantiate(original, parent, position, rotation, false);

    /// <summary>All live components of a type in loaded scenes (a slow walk; the behaviour uses it only for singletons).</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        var rt = Runtime.Current;
        if (rt.TryFindIndexed(includeInactive, result)) return result;
        foreach (var scene in rt.Scenes.Loaded)
        {
            foreach (var root in scene.Roots)
            {
                root.GetComponentsInChildren(includeInactive, result);
            }
        }
        return result;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }
}

public static class EngineObjectExtensions
{
    /// <summary>
    /// The object itself while it lives, a real null once destroyed. After this call the language's own null
    /// operators ('?.', '??') are safe again, which they are not on a bare engine object.
    /// </summary>
    public static T? OrNull<T>(this T? obj) where T : EngineObject => obj is null || obj.IsDestroyed ? null : obj;

    /// <summary>Takes the last object of the list that still lives, dropping destroyed ones on the way; null when none is left.</summary>
    public static T? PopLive<T>(this List<T> list) where T : EngineObject
    {
        while (list.Count > 0)
        {
            var last = list[^1];
            list.RemoveAt(list.Count - 1);
            if (last != null) return last;
        }
        return null;
    }
}
