namespace Rackside.Engine;

/// <summary>A node of the scene graph: a name, a tag, a layer, an activity flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> _components = new(4);
    // Bumped whenever a component joins or leaves, so what is kept about the list knows to look again.
    internal int _componentsVersion;
    private bool _activeSelf = true;
    internal Scene? _scene;

    /// <summary>Creates an object at the root of the active scene (or inside the template being built).</summary>
    public GameObject(string name = "GameObject") : this(name, false)
    {
    }

    public GameObject(string name, bool rectTransform) : this(name, rectTransform, null)
    {
    }

    /// <summary>An object made straight under a parent (a copy's inner objects), inactive until its tree is activated.</summary>
    internal GameObject(string name, bool rectTransform, Transform? parent)
    {
        this.name = name;
        transform = rectTransform ? new RectTransform() : new Transform();
        transform.Attach(this);
        _components.Add(transform);
        var rt = Runtime.Current;
        rt.IndexComponent(transform);
        if (parent is null)
        {
            rt.RegisterNewRoot(this);
        }
        else
        {
            transform.SetParentRaw(parent);
            _scene = parent.gameObject._scene;
            activeInHierarchy = false;
        }
        if (rectTransform)
        {
            _rectWorld = rt;
            rt.IndexRect(this);
        }
    }

    // The world whose index of objects with a rect lists this one by name, while it lives, and where in that name's list.
    internal Runtime? _rectWorld;
    internal int _rectSlot = -1;

    public override string name
    {
        get => base.name;
        set
        {
            var world = _rectWorld;
            if (world is null)
            {
                base.name = value;
                return;
            }
            world.UnindexRect(this, base.name);
            base.name = value;
            world.IndexRect(this);
        }
    }

    /// <summary>Creates an object with components already added (in order).</summary>
    public GameObject(string name, params Type[] components) : this(name, false)
    {
        foreach (var t in components) AddComponent(t);
    }

    public Transform transform { get; private set; }

    public RectTransform? rectTransform => transform as RectTransform;

    public string tag { get; set; } = "Untagged";

    public int layer { get; set; }

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active; false once destroyed.</summary>
    public bool activeInHierarchy
    {
        get => _activeInHierarchy;
        internal set
        {
            if (_activeInHierarchy == value) return;
            _activeInHierarchy = value;
            hierarchyVersion++;
        }
    }

    private bool _activeInHierarchy = true;

    /// <summary>
    /// Goes up whenever any object gets a new parent, is switched on or off, or gains or loses a component: what a
    /// search through an object's children found still holds while it stands.
    /// </summary>
    public static int hierarchyVersion { get; internal set; }

    public Scene? scene => _scene;

    public GameObject gameObject => this;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        hierarchyVersion++;
        Runtime.Current.RefreshActivity(this);
    }

    internal void SetActiveSelfRaw(bool value)
    {
        _activeSelf = value;
        hierarchyVersion++;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type t)
    {
        var c = (Component)(Activator.CreateInstance(t) ?? throw new ArgumentException("Cannot create " + t));
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        AddComponentEntry(c);
        var rt = Runtime.Current;
        rt.IndexComponent(c);
        UI.LayoutCalc.OnComponentAdded(c);
        rt.OnComponentAdded(c);
    }

    internal void AddComponentEntry(Component c)
    {
        _components.Add(c);
        _componentsVersion++;
        hierarchyVersion++;
    }

    internal void RemoveComponentEntry(Component c)
    {
        if (!_components.Remove(c)) return;
        _componentsVersion++;
        hierarchyVersion++;
    }

    public IReadOnlyList<Component> Components => _components;

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) into.Add(t);
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var l = new List<T>();
        GetComponents(l);
        return l.ToArray();
    }

    /// <summary>First match on this object or any descendant, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var tr = transform;
        for (int i = 0; i < tr.childCount; i++)
        {
            var found = tr.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> into) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(into);
        var tr = transform;
        for (int i = 0; i < tr.childCount; i++)
        {
            tr.GetChild(i).gameObject.GetComponentsInChildren(includeInactive, into);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        GetComponentsInChildren(includeInactive, l);
        return l.ToArray();
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void MoveToScene(Scene target)
    {
        if (transform.parent is not null) return;
        if (_scene == target) return;
        _scene?.RemoveRoot(this);
        target.AddRoot(this);
        SetSceneRecursive(target);
    }

    internal void SetSceneRecursive(Scene? s)
    {
        _scene = s;
        var tr = transform;
        for (int i = 0; i < tr.childCount; i++) tr.GetChild(i).gameObject.SetSceneRecursive(s);
    }

    /// <summary>Finds an object by path from the roots of the loaded scenes ("Root/Child/Leaf"); active objects only.</summary>
    public static GameObject? Find(string path)
    {
        var parts = path.Split('/');
        foreach (var scene in Runtime.Current.Scenes.Loaded)
        {
            foreach (var root in scene.Roots)
            {
                if (!root.activeInHierarchy || root.name != parts[0]) continue;
                var t = root.transform;
                for (int i = 1; i < parts.Length && t is not null; i++) t = t.Find(parts[i]);
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
        }
        return null;
    }
}
