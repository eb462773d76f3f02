using System.Collections;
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
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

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
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        GameObject copy;
        rt.BeginBuild(rt.Scenes.Templates);
        try
        {
            copy = CloneTree(srcGo, null, map);
            foreach (var kv in map)
            {
                if (kv.Value is Component comp && comp is not Transform) Remap(comp, map);
            }
        }
        finally
        {
            rt.EndBuild();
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
        if (original is GameObject) return (T)(EngineObject)copy;
        return (T)map[original];
    }

    private static GameObject CloneTree(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        bool isRect = src.transform is RectTransform;
        var go = new GameObject(src.name, isRect);
        go.tag = src.tag;
        go.layer = src.layer;
        go.SetActiveSelfRaw(src.activeSelf);
        go.activeInHierarchy = false;
        map[src] = go;
        map[src.transform] = go.transform;
        var st = src.transform;
        var dt = go.transform;
        if (isRect) ((RectTransform)dt).CopyLayoutFrom((RectTransform)st);
        if (parent is not null)
        {
            go.scene?.RemoveRoot(go);
            dt.SetParentRaw(parent);
            go._scene = parent.gameObject.scene;
        }
        dt.SetLocalPositionAndRotation(st.localPosition, st.localRotation);
        dt.localScale = st.localScale;
        foreach (var c in src._components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var clone = c.CloneShallow();
            map[c] = clone;
            go._components.Add(clone);
            UI.LayoutCalc.OnComponentAdded(clone);
            clone.Attach(go);
            clone._traits = c._traits ?? ComponentTraits.For(c.GetType());
        }
        for (int i = 0; i < st.childCount; i++) CloneTree(st.GetChild(i).gameObject, dt, map);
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

    private static void Remap(object target, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var fi in FieldsOf(target.GetType()))
        {
            if (fi.IsInitOnly && fi.FieldType.IsValueType) continue;
            if (fi.IsDefined(typeof(NotClonedAttribute), false))
            {
                fi.SetValue(target, fi.FieldType.IsValueType ? Activator.CreateInstance(fi.FieldType) : null);
                continue;
            }
            if (fi.FieldType.IsValueType || fi.FieldType == typeof(string)) continue;
            var v = fi.GetValue(target);
            if (v is null) continue;
            var nv = CopyValue(v, map, 0);
            if (!ReferenceEquals(nv, v)) fi.SetValue(target, nv);
        }
    }

    private static object? CopyValue(object v, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (v)
        {
            case string:
                return v;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case ISharedAsset:
                return v;
            case Delegate d:
                return RemapDelegate(d, map);
            case Array arr:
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
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                    var et = v.GetType().GetGenericArguments()[0];
                    foreach (var e in list) copy.Add(e is null || et.IsValueType ? e : CopyValue(e, map, depth + 1));
                    return copy;
                }
        }
        var type = v.GetType();
        if (depth < 8 && type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) && type.Assembly != typeof(object).Assembly)
        {
            var copy = ShallowCopy(v);
            foreach (var fi in FieldsOf(type))
            {
                if (fi.FieldType.IsValueType || fi.FieldType == typeof(string)) continue;
                var fv = fi.GetValue(copy);
                if (fv is null) continue;
                var nfv = CopyValue(fv, map, depth + 1);
                if (!ReferenceEquals(nfv, fv)) fi.SetValue(copy, nfv);
            }
            return copy;
        }
        return v;
    }

    private static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object ShallowCopy(object o) => MemberwiseCloneMethod.Invoke(o, null)!;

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
