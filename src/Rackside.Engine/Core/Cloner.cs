using System.Numerics;
using System.Reflection;

namespace Rackside.Engine;

/// <summary>Marks a component field as run-time state: a clone starts with the field's default.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute
{
}

/// <summary>Marks a class whose instances are shared between a template and its clones (meshes, materials, sprites).</summary>
public interface ISharedAsset
{
}

/// <summary>
/// Copies an object tree the way a spawned template should be: a new object per object, a new component per
/// component with its field values, references inside the tree pointing at the copies, references outside kept,
/// lists and [Serializable] records copied, shared assets shared. The copy is activated under its parent.
/// What to do with each field of a type, and with each type of value met in a field, is worked out once per type:
/// the game spawns the same few kinds of thing all day (people, clothes, boxes, coins, the shop's panels).
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly Dictionary<Type, FieldStep[]> ComponentPlans = new();
    private static readonly Dictionary<Type, FieldInfo[]> RecordPlans = new();
    private static readonly Dictionary<Type, ValueCopy> ValueCopies = new();

    // The tables of one spawn, kept for the next: a spawn of the shop's panels maps some ten thousand objects.
    [ThreadStatic] private static Dictionary<EngineObject, EngineObject>? s_spareMap;
    [ThreadStatic] private static List<Component>? s_spareCopies;

    /// <summary>One field of a component to visit after copying: reset it, or copy what it holds.</summary>
    private readonly struct FieldStep
    {
        public FieldStep(FieldInfo field, bool reset, object? resetValue)
        {
            Field = field;
            Reset = reset;
            ResetValue = resetValue;
        }

        public FieldInfo Field { get; }
        public bool Reset { get; }
        public object? ResetValue { get; }
    }

    private enum CopyKind
    {
        AsIs,
        EngineRef,
        Delegate,
        ArrayOfValues,
        ArrayOfRefs,
        OtherArray,
        List,
        Record,
    }

    /// <summary>How a value of one type is copied; for lists, a copier made for its element type.</summary>
    private sealed class ValueCopy
    {
        public ValueCopy(CopyKind kind, Func<object, Dictionary<EngineObject, EngineObject>, int, object>? listCopier = null)
        {
            Kind = kind;
            ListCopier = listCopier;
        }

        public CopyKind Kind { get; }
        public Func<object, Dictionary<EngineObject, EngineObject>, int, object>? ListCopier { get; }
    }

    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays) where T : EngineObject
    {
        if (original is null) throw new ArgumentNullException(nameof(original));
        var rt = Runtime.Current;
        GameObject srcGo = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("Only game objects and components can be spawned"),
        };
        var map = s_spareMap ?? new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = s_spareCopies ?? new List<Component>();
        s_spareMap = null;
        s_spareCopies = null;
        GameObject copy;
        T result;
        rt.BeginBuild(rt.Scenes.Templates);
        try
        {
            copy = CloneTree(srcGo, null, map, copies);
            for (int i = 0; i < copies.Count; i++) Remap(copies[i], map);
            result = original is GameObject ? (T)(EngineObject)copy : (T)map[original];
        }
        finally
        {
            rt.EndBuild();
            map.Clear();
            copies.Clear();
            s_spareMap = map;
            s_spareCopies = copies;
        }

        var tr = copy.transform;
        if (position.HasValue)
        {
            tr.SetParent(parent, false);
            tr.position = position.Value;
            tr.rotation = rotation ?? Quaternion.Identity;
        }
        else if (parent is not null)
        {
            if (worldPositionStays)
            {
                var wp = srcGo.transform.position;
                var wr = srcGo.transform.rotation;
                tr.SetParent(parent, false);
                tr.position = wp;
                tr.rotation = wr;
            }
            else
            {
                tr.SetParent(parent, false);
            }
        }
        else
        {
            // To the root of the scene being built or the active scene.
            copy.scene?.RemoveRoot(copy);
            copy._scene = null;
            rt.RegisterNewRoot(copy);
            copy.SetSceneRecursive(copy.scene);
            copy.activeInHierarchy = false;
            rt.RefreshActivity(copy);
        }
        copy.name = srcGo.name + "(Clone)";
        return result;
    }

    private static GameObject CloneTree(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<Component> copies)
    {
        var rt = Runtime.Current;
        bool isRect = src.transform is RectTransform;
        // Only the copy's root is put at the root of the template store; the rest go straight under their parent.
        var go = new GameObject(src.name, isRect, parent);
        go.tag = src.tag;
        go.layer = src.layer;
        go.SetActiveSelfRaw(src.activeSelf);
        go.activeInHierarchy = false;
        map[src] = go;
        map[src.transform] = go.transform;
        var st = src.transform;
        var dt = go.transform;
        if (isRect) ((RectTransform)dt).CopyLayoutFrom((RectTransform)st);
        dt.SetLocalPositionAndRotation(st.localPosition, st.localRotation);
        dt.localScale = st.localScale;
        var components = src._components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform || c.IsDestroyed) continue;
            var clone = c.CloneShallow();
            map[c] = clone;
            copies.Add(clone);
            go.AddComponentEntry(clone);
            rt.IndexComponent(clone);
            UI.LayoutCalc.OnComponentAdded(clone);
            clone.Attach(go);
            clone._traits = c._traits ?? ComponentTraits.For(c.GetType());
        }
        for (int i = 0; i < st.childCount; i++) CloneTree(st.GetChild(i).gameObject, dt, map, copies);
        return go;
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var x = t; x is not null && x != typeof(Component) && x != typeof(EngineObject) && x != typeof(object); x = x.BaseType)
            {
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    list.Add(fi);
                }
            }
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    /// <summary>
    /// The fields of a component type a copy must visit: those marked not cloned (reset) and those whose value may
    /// need copying. Value fields, text and fields that can only hold something kept as it is (a mesh, a material)
    /// are already right after the shallow copy.
    /// </summary>
    private static FieldStep[] PlanFor(Type t)
    {
        lock (ComponentPlans)
        {
            if (ComponentPlans.TryGetValue(t, out var plan)) return plan;
            var steps = new List<FieldStep>();
            foreach (var fi in FieldsOf(t))
            {
                var ft = fi.FieldType;
                if (fi.IsInitOnly && ft.IsValueType) continue;
                if (fi.IsDefined(typeof(NotClonedAttribute), false))
                {
                    steps.Add(new FieldStep(fi, true, ft.IsValueType ? Activator.CreateInstance(ft) : null));
                    continue;
                }
                if (ft.IsValueType || ft == typeof(string)) continue;
                // A sealed type's values are all of that type, so what a copy does with them is known now.
                if (ft.IsSealed && !ft.IsArray && CopyOf(ft, 0).Kind == CopyKind.AsIs) continue;
                steps.Add(new FieldStep(fi, false, null));
            }
            plan = steps.ToArray();
            ComponentPlans[t] = plan;
            return plan;
        }
    }

    private static FieldInfo[] RecordPlanFor(Type t)
    {
        lock (RecordPlans)
        {
            if (RecordPlans.TryGetValue(t, out var plan)) return plan;
            var list = new List<FieldInfo>();
            foreach (var fi in FieldsOf(t))
            {
                if (fi.FieldType.IsValueType || fi.FieldType == typeof(string)) continue;
                list.Add(fi);
            }
            plan = list.ToArray();
            RecordPlans[t] = plan;
            return plan;
        }
    }

    private static void Remap(Component target, Dictionary<EngineObject, EngineObject> map)
    {
        var plan = PlanFor(target.GetType());
        for (int i = 0; i < plan.Length; i++)
        {
            var step = plan[i];
            var fi = step.Field;
            if (step.Reset)
            {
                fi.SetValue(target, step.ResetValue);
                continue;
            }
            var v = fi.GetValue(target);
            if (v is null) continue;
            var nv = CopyValue(v, map, 0);
            if (!ReferenceEquals(nv, v)) fi.SetValue(target, nv);
        }
    }

    // Records are copied only this deep, so a record that refers to itself cannot loop.
    private const int RecordDepth = 8;

    /// <summary>How a value of this type is copied at this depth of records.</summary>
    private static ValueCopy CopyOf(Type type, int depth)
    {
        if (depth >= RecordDepth) return Classify(type, false);
        lock (ValueCopies)
        {
            if (ValueCopies.TryGetValue(type, out var c)) return c;
            c = Classify(type, true);
            ValueCopies[type] = c;
            return c;
        }
    }

    private static readonly ValueCopy AsIs = new(CopyKind.AsIs);

    private static ValueCopy Classify(Type type, bool recordsCopied)
    {
        if (type == typeof(string)) return AsIs;
        if (typeof(EngineObject).IsAssignableFrom(type)) return new ValueCopy(CopyKind.EngineRef);
        if (typeof(ISharedAsset).IsAssignableFrom(type)) return AsIs;
        if (typeof(Delegate).IsAssignableFrom(type)) return new ValueCopy(CopyKind.Delegate);
        if (type.IsArray)
        {
            if (!type.IsSZArray) return new ValueCopy(CopyKind.OtherArray);
            return new ValueCopy(type.GetElementType()!.IsValueType ? CopyKind.ArrayOfValues : CopyKind.ArrayOfRefs);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = type.GetGenericArguments()[0];
            var method = typeof(Cloner).GetMethod(et.IsValueType || et == typeof(string) ? nameof(CopyListOfValues) : nameof(CopyListOfRefs), BindingFlags.NonPublic | BindingFlags.Static)!;
            var copier = method.MakeGenericMethod(et).CreateDelegate<Func<object, Dictionary<EngineObject, EngineObject>, int, object>>();
            return new ValueCopy(CopyKind.List, copier);
        }
        if (recordsCopied && type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) && type.Assembly != typeof(object).Assembly)
        {
            return new ValueCopy(CopyKind.Record);
        }
        return AsIs;
    }

    private static object CopyListOfValues<TElement>(object list, Dictionary<EngineObject, EngineObject> map, int depth) => new List<TElement>((List<TElement>)list);

    private static object CopyListOfRefs<TElement>(object list, Dictionary<EngineObject, EngineObject> map, int depth) where TElement : class
    {
        var src = (List<TElement>)list;
        var copy = new List<TElement>(src.Count);
        foreach (var e in src) copy.Add(e is null ? e! : (TElement)CopyValue(e, map, depth + 1)!);
        return copy;
    }

    private static object? CopyValue(object v, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        var how = CopyOf(v.GetType(), depth);
        switch (how.Kind)
        {
            case CopyKind.EngineRef:
                return map.TryGetValue((EngineObject)v, out var mapped) ? mapped : v;
            case CopyKind.Delegate:
                return RemapDelegate((Delegate)v, map);
            case CopyKind.ArrayOfValues:
                return ((Array)v).Clone();
            case CopyKind.ArrayOfRefs:
                {
                    var copy = (object?[])((Array)v).Clone();
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy[i];
                        if (e is null) continue;
                        var ne = CopyValue(e, map, depth + 1);
                        if (!ReferenceEquals(ne, e)) copy[i] = ne;
                    }
                    return copy;
                }
            case CopyKind.OtherArray:
                return CopyOtherArray((Array)v, map, depth);
            case CopyKind.List:
                return how.ListCopier!(v, map, depth);
            case CopyKind.Record:
                {
                    var copy = ShallowCopy(v);
                    var fields = RecordPlanFor(v.GetType());
                    for (int i = 0; i < fields.Length; i++)
                    {
                        var fi = fields[i];
                        var fv = fi.GetValue(copy);
                        if (fv is null) continue;
                        var nfv = CopyValue(fv, map, depth + 1);
                        if (!ReferenceEquals(nfv, fv)) fi.SetValue(copy, nfv);
                    }
                    return copy;
                }
            default:
                return v;
        }
    }

    private static Array CopyOtherArray(Array arr, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        var et = arr.GetType().GetElementType()!;
        var copy = Array.CreateInstance(et, arr.Length);
        for (int i = 0; i < arr.Length; i++)
        {
            var e = arr.GetValue(i);
            copy.SetValue(e is null || et.IsValueType ? e : CopyValue(e, map, depth + 1), i);
        }
        return copy;
    }

    private static readonly Func<object, object> MemberwiseCloneOf =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    private static object ShallowCopy(object o) => MemberwiseCloneOf(o);

    private static Delegate? RemapDelegate(Delegate d, Dictionary<EngineObject, EngineObject> map)
    {
        var list = d.GetInvocationList();
        bool changed = false;
        var parts = new Delegate[list.Length];
        for (int i = 0; i < list.Length; i++)
        {
            var part = list[i];
            if (part.Target is EngineObject eo && map.TryGetValue(eo, out var nt))
            {
                parts[i] = Delegate.CreateDelegate(part.GetType(), nt, part.Method);
                changed = true;
            }
            else
            {
                parts[i] = part;
            }
        }
        return changed ? Delegate.Combine(parts) : d;
    }
}
