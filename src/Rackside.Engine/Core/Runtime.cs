/*
 * Runs the game world: it steps frames, drives component lifecycles, destroys objects and swaps
 * scenes. Step is the heartbeat, going through starts, fixed steps, updates, coroutines, late
 * updates and destruction in that order, then a pending scene load. Activity changes flow from
 * RefreshActivity down the object tree to RefreshComponent, which wakes a component, enters it in
 * the per-frame lists and queues its Start. Those lists are shared with the running passes, so
 * removals during a frame leave null holes that are compacted later. ComponentTraits decides which
 * lists a component type joins. Create must run before anything reads Current.
 */
using System.Reflection;

namespace Rackside.Engine;

/// <summary>Which lifecycle steps a component type overrides, so idle types cost nothing per frame.</summary>
internal sealed class ComponentTraits
{
    private static readonly Dictionary<Type, ComponentTraits> Cache = new();

    public bool HasUpdate;
    public bool HasFixedUpdate;
    public bool HasLateUpdate;

    public static ComponentTraits For(Type t)
    {
        // The cache is static and outlives any one world. The lock keeps concurrent callers from
        // corrupting the dictionary, and the reflection below runs once per type.
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var tr)) return tr;
            tr = new ComponentTraits
            {
                HasUpdate = Overrides(t, "Update"),
                HasFixedUpdate = Overrides(t, "FixedUpdate"),
                HasLateUpdate = Overrides(t, "LateUpdate"),
            };
            Cache[t] = tr;
            return tr;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        // Lookup finds the most derived parameterless method of that name. If Component itself
        // declares it, nothing was overridden and the type can stay out of that list.
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// The running world: scenes, the frame loop and the lifecycle rules. One world runs per process at a time;
/// the host creates it and every static facade (Time, SceneManager, Resources) reads this one.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    private static Runtime? _current;

    public static Runtime Current => _current ?? throw new InvalidOperationException("No world is running: start one with GameHost or Runtime.Create");

    public static bool HasCurrent => _current is not null;

    public TimeState Clock { get; } = new();
    public SceneSet Scenes { get; } = new();

    // Every live object with a rect (panels and their parts) by its name, so a search for one by name need not walk
    // the world.
    internal readonly Dictionary<string, List<GameObject>> _rectsByName = new(StringComparer.Ordinal);

    // Each object keeps its place in its name's list, so leaving the index costs the same however many objects share
    // a name (a list of products has hundreds of "Icon"s, and a day's unload takes them all out).
    internal void IndexRect(GameObject go)
    {
        if (!_rectsByName.TryGetValue(go.name, out var list)) _rectsByName[go.name] = list = new List<GameObject>(2);
        // The slot is the count before the add, which is the index the object is about to get.
        go._rectSlot = list.Count;
        list.Add(go);
    }

    /// <summary>
    /// The name is a parameter, not read from the object, so an entry can be removed from the list
    /// of a name the object no longer carries.
    /// </summary>
    internal void UnindexRect(GameObject go, string name)
    {
        if (!_rectsByName.TryGetValue(name, out var list)) return;
        int slot = go._rectSlot;
        // The unsigned cast turns a negative slot into a huge number, so one comparison covers
        // both ends of the range. A slot that does not point at this object falls back to a linear
        // search, and an object that is not listed is left alone.
        if ((uint)slot >= (uint)list.Count || !ReferenceEquals(list[slot], go))
        {
            slot = -1;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (ReferenceEquals(list[i], go))
                {
                    slot = i;
                    break;
                }
            }
            if (slot < 0) return;
        }
        ForgetRectAt(list, slot);
    }

    /// <summary>Takes the entry out by moving the list's last entry into its place (the index keeps no order).</summary>
    internal static void ForgetRectAt(List<GameObject> list, int slot) => RemoveKeepingPlaces(list, slot, static (go, at) => go._rectSlot = at);

    /// <summary>Removes one entry of a list whose entries know their place: the last entry moves into the gap.</summary>
    internal static void RemoveKeepingPlaces<T>(List<T> list, int slot, Action<T, int> movedTo)
    {
        // Taking slot 1 out of [A, B, C, D] gives [A, D, C] and tells D its new place is 1.
        // Removing the last entry moves nothing, so movedTo is not called. The slot must be valid.
        int last = list.Count - 1;
        if (slot != last)
        {
            var moved = list[last];
            list[slot] = moved;
            movedTo(moved, slot);
        }
        list.RemoveAt(last);
    }

    public CoroutineScheduler Coroutines { get; } = new();
    public string DataFolder { get; internal set; }
    public bool Headless { get; internal set; } = true;
    internal string? PendingScene { get; set; }
    internal readonly Dictionary<string, GameObject> TemplateCache = new();

    private readonly List<EngineSystem> _systems = new();
    /// <summary>
    /// A component's index fields hold its position in these three lists, with a negative value
    /// meaning absent. A null entry is a hole left by a removal; the matching hole counter must
    /// equal the number of nulls.
    /// </summary>
    private readonly List<Component?> _update = new(256);
    private readonly List<Component?> _fixed = new(64);
    private readonly List<Component?> _late = new(64);
    private int _updateHoles, _fixedHoles, _lateHoles;
    private readonly List<Component> _startQueue = new(64);
    private readonly List<EngineObject> _destroyQueue = new(16);
    /// <summary>
    /// Due times are on the scaled clock, so a delayed destroy waits while timeScale is 0.
    /// </summary>
    private readonly List<(EngineObject obj, double at)> _delayedDestroy = new();
    /// <summary>
    /// The top entry receives newly created roots. Being a stack, it lets one build run inside
    /// another, such as a template first loaded while a scene is being built.
    /// </summary>
    private readonly Stack<Scene> _buildTargets = new();
    private readonly List<GameObject> _builtRoots = new();
    private bool _inFrame;

    /// <summary>True while a frame is being stepped (false between frames, when hosts and tests act).</summary>
    internal bool IsInFrame => _inFrame;

    private Runtime(string dataFolder)
    {
        DataFolder = dataFolder;
    }

    /// <summary>Creates a fresh world and makes it current; the previous one is disposed.</summary>
    public static Runtime Create(string dataFolder, int seed)
    {
        // The old world goes first, because its Dispose clears _current; the new one is assigned
        // only afterwards.
        _current?.Dispose();
        Rng.Seed(seed);
        var rt = new Runtime(dataFolder);
        _current = rt;
        return rt;
    }

    public IReadOnlyList<EngineSystem> Systems => _systems;

    /// <summary>Forgets built templates so changed registrations take effect (tests and tools).</summary>
    public void TemplateCacheClear() => TemplateCache.Clear();

    /// <summary>Adds a subsystem once; accessors call this lazily.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        _systems.Add(system);
        // Keeps the systems in ascending Order, which is the sequence Step calls them in.
        // List.Sort is not stable, so systems with equal Order have no guaranteed sequence between
        // them.
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t) return t;
        }
        return null;
    }

    public int ActiveUpdateCount => _update.Count - _updateHoles;

    // ---- frame loop ----

    /// <summary>Runs one frame of the given real duration.</summary>
    public void Step(float unscaledDelta)
    {
        var c = Clock;
        _inFrame = true;
        c.unscaledDeltaTime = unscaledDelta;
        // The cap applies before timeScale: a 0.5 s hitch with a 0.1 cap and timeScale 2 advances
        // game time by 0.2. The unscaled clock takes the full 0.5.
        c.deltaTime = Math.Min(unscaledDelta, c.maximumDeltaTime) * c.timeScale;
        c.time += c.deltaTime;
        c.unscaledTime += unscaledDelta;

        for (int i = 0; i < _systems.Count; i++) _systems[i].BeginFrame();

        // Starts come before the passes because RunList skips components that have not started.
        // One enabled later in the frame therefore waits for the next frame's starts.
        RunStarts();

        c.fixedAccumulator += c.deltaTime;
        int guard = 0;
        // Spends accumulated time in whole fixed steps and carries the rest: with a 0.02 step,
        // 0.05 runs two steps and keeps 0.01. The 1e-7 slack stops rounding from postponing a step
        // that is due.
        while (c.fixedAccumulator >= c.fixedDeltaTime - 1e-7 && guard++ < 16)
        {
            c.fixedAccumulator -= c.fixedDeltaTime;
            c.inFixedStep = true;
            RunList(_fixed, 1);
            for (int i = 0; i < _systems.Count; i++) _systems[i].FixedStep(c.fixedDeltaTime);
            c.fixedTime += c.fixedDeltaTime;
            c.inFixedStep = false;
        }
        // After sixteen steps the remaining time is dropped, so a slow frame cannot build up a
        // backlog that makes the following frames slower still.
        if (guard >= 16) c.fixedAccumulator = 0;

        RunList(_update, 0);
        Coroutines.Step(c);
        for (int i = 0; i < _systems.Count; i++) _systems[i].AfterUpdate(c.deltaTime);
        RunList(_late, 2);
        for (int i = 0; i < _systems.Count; i++) _systems[i].LateFrame(c.deltaTime);

        // Destruction waits until the passes are over, so objects queued during the frame stay
        // intact for the code that still runs in it.
        ProcessDestroys();
        for (int i = 0; i < _systems.Count; i++) _systems[i].EndFrame();
        c.frameCount++;
        _inFrame = false;

        // Loading happens with _inFrame already false, so no pass is walking the lists while the
        // old scene is torn down. The request is cleared first; one made during the load survives
        // until the end of the next frame.
        if (PendingScene is { } next)
        {
            PendingScene = null;
            LoadSceneNow(next);
        }
    }

    private void RunStarts()
    {
        // Components created by a Start run their own Start in the same pass, after it.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var comp = _startQueue[i];
            if (comp.IsDestroyed || comp._started) continue;
            if (!comp._effectivelyEnabled)
            {
                // Disabled since it was queued. Clearing the flag lets RefreshComponent queue it
                // again when it is next enabled.
                comp._startQueued = false;
                continue;
            }
            // Set before the call, so a Start that throws is logged once and not retried, and the
            // component still gets its updates.
            comp._started = true;
            comp._startQueued = false;
            Guard(comp, static x => x.InvokeStart());
        }
        _startQueue.Clear();
    }

    private void RunList(List<Component?> list, int which)
    {
        // The count is fixed up front, so components added during the pass wait for the next one.
        // The list cannot shrink meanwhile, since removals within a frame only leave holes.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var comp = list[i];
            if (comp is null || !comp._started) continue;
            switch (which)
            {
                case 0:
                    Guard(comp, static x => x.InvokeUpdate());
                    break;
                case 1:
                    Guard(comp, static x => x.InvokeFixedUpdate());
                    break;
                default:
                    Guard(comp, static x => x.InvokeLateUpdate());
                    break;
            }
        }
        CompactIfNeeded(list, which);
    }

    private static void Guard(Component comp, Action<Component> step)
    {
        try
        {
            step(comp);
        }
        catch (Exception e)
        {
            // One faulty behaviour must not stop the frame for everyone else.
            Log.Error("Exception in " + comp + ": " + e);
        }
    }

    private void CompactIfNeeded(List<Component?> list, int which)
    {
        // A reference to the list's own counter, so that resetting it at the end writes through to
        // the field.
        ref int holes = ref (which == 0 ? ref _updateHoles : ref (which == 1 ? ref _fixedHoles : ref _lateHoles));
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var comp = list[r];
            if (comp is null) continue;
            // Shifts survivors left in their existing order and updates their stored index: [A,
            // null, C] becomes [A, C], with C now at 1.
            list[w] = comp;
            SetIndex(comp, which, w);
            w++;
        }
        list.RemoveRange(w, list.Count - w);
        holes = 0;
    }

    private static void SetIndex(Component c, int which, int index)
    {
        if (which == 0) c._updateIndex = index;
        else if (which == 1) c._fixedIndex = index;
        else c._lateIndex = index;
    }

    // ---- building and registration ----

    internal void BeginBuild(Scene target) => _buildTargets.Push(target);

    internal void EndBuild()
    {
        _buildTargets.Pop();
    }

    internal bool IsBuilding => _buildTargets.Count > 0;

    internal void RegisterNewRoot(GameObject go)
    {
        // Roots go to the innermost build target, or to the active scene outside a build. In a
        // scene that is not live they start inactive, which holds back Awake until activation.
        var scene = _buildTargets.Count > 0 ? _buildTargets.Peek() : Scenes.Active;
        scene.AddRoot(go);
        go._scene = scene;
        go.activeInHierarchy = scene.IsLive && go.activeSelf;
    }

    internal void OnComponentAdded(Component c)
    {
        // Traits are set before any refresh because AddToLists reads them. On an active object
        // Awake runs here even if the component is disabled; on an inactive one it waits for
        // RefreshComponent.
        c._traits = ComponentTraits.For(c.GetType());
        if (c is Transform) return;
        if (c.gameObject.activeInHierarchy)
        {
            if (!c._awoken)
            {
                c._awoken = true;
                Guard(c, static x => x.InvokeAwake());
            }
            RefreshComponent(c);
        }
    }

    /// <summary>Brings one component's effective state in line with its flags, running OnEnable/OnDisable.</summary>
    internal void RefreshComponent(Component c)
    {
        if (c is Transform) return;
        bool should = c.enabled && c.gameObject.activeInHierarchy && !c.IsDestroyed;
        // Makes repeated calls harmless: OnEnable and OnDisable run only when the effective state
        // really changes.
        if (should == c._effectivelyEnabled) return;
        if (should)
        {
            if (!c._awoken)
            {
                c._awoken = true;
                Guard(c, static x => x.InvokeAwake());
                // Awake may have disabled or destroyed its own component, so the condition is
                // checked again before anything is registered.
                if (!(c.enabled && c.gameObject.activeInHierarchy && !c.IsDestroyed)) return;
            }
            // State and lists are updated before OnEnable runs, so a component that disables
            // itself there is properly taken out again by the nested call.
            c._effectivelyEnabled = true;
            AddToLists(c);
            if (!c._started && !c._startQueued)
            {
                c._startQueued = true;
                _startQueue.Add(c);
            }
            Guard(c, static x => x.InvokeOnEnable());
        }
        else
        {
            c._effectivelyEnabled = false;
            RemoveFromLists(c);
            Guard(c, static x => x.InvokeOnDisable());
        }
    }

    private void AddToLists(Component c)
    {
        var t = c._traits!;
        if (t.HasUpdate && c._updateIndex < 0)
        {
            c._updateIndex = _update.Count;
            _update.Add(c);
        }
        if (t.HasFixedUpdate && c._fixedIndex < 0)
        {
            c._fixedIndex = _fixed.Count;
            _fixed.Add(c);
        }
        if (t.HasLateUpdate && c._lateIndex < 0)
        {
            c._lateIndex = _late.Count;
            _late.Add(c);
        }
    }

    private void RemoveFromLists(Component c)
    {
        if (c._updateIndex >= 0)
        {
            // A hole keeps the other positions steady for a pass that may be running. Within a
            // frame it stays until the list's next pass ends; between frames it is compacted at
            // once.
            _update[c._updateIndex] = null;
            c._updateIndex = -1;
            _updateHoles++;
            if (!_inFrame) CompactIfNeeded(_update, 0);
        }
        if (c._fixedIndex >= 0)
        {
            _fixed[c._fixedIndex] = null;
            c._fixedIndex = -1;
            _fixedHoles++;
            if (!_inFrame) CompactIfNeeded(_fixed, 1);
        }
        if (c._lateIndex >= 0)
        {
            _late[c._lateIndex] = null;
            c._lateIndex = -1;
            _lateHoles++;
            if (!_inFrame) CompactIfNeeded(_late, 2);
        }
    }

    /// <summary>Recomputes activeInHierarchy under an object after SetActive or re-parenting.</summary>
    internal void RefreshActivity(GameObject go)
    {
        var parent = go.transform.parent;
        // A root takes its scene's IsLive in place of a parent, so objects in a scene still being
        // built count as inactive, as do roots without a scene.
        bool parentActive = parent is null ? (go.scene?.IsLive ?? false) : parent.gameObject.activeInHierarchy;
        ApplyActivity(go, parentActive && go.activeSelf);
    }

    private void ApplyActivity(GameObject go, bool active)
    {
        if (go.IsDestroyed) return;
        if (go.activeInHierarchy != active)
        {
            go.activeInHierarchy = active;
            if (!active) Coroutines.StopAllOn(go);
            // Snapshot: a lifecycle step may add components to its own object.
            var comps = go._components;
            for (int i = 0; i < comps.Count; i++) RefreshComponent(comps[i]);
        }
        var tr = go.transform;
        for (int i = 0; i < tr.childCount; i++)
        {
            var child = tr.GetChild(i).gameObject;
            // A child is active only if its whole chain is: switching a parent on leaves a child
            // with activeSelf false, and everything under it, inactive.
            ApplyActivity(child, active && child.activeSelf);
        }
    }

    /// <summary>Activates every root that a build put into a live scene.</summary>
    internal void ActivateBuilt(Scene scene)
    {
        _builtRoots.Clear();
        // Copied first because an Awake may add or remove roots while the loop runs.
        _builtRoots.AddRange(scene._roots);
        foreach (var r in _builtRoots) RefreshActivity(r);
    }

    // ---- destruction ----

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay > 0)
        {
            // A delayed object is not marked pending, so until its time comes it looks like any
            // other. Without a delay it is marked now and destroyed at the end of the frame.
            _delayedDestroy.Add((obj, Clock.time + delay));
            return;
        }
        obj.IsPendingDestroy = true;
        _destroyQueue.Add(obj);
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroy.Count > 0)
        {
            // Walks backwards so that RemoveAt does not shift entries still to be visited. Objects
            // already destroyed by other means are simply dropped.
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (obj, at) = _delayedDestroy[i];
                if (Clock.time >= at)
                {
                    _delayedDestroy.RemoveAt(i);
                    if (!obj.IsDestroyed) _destroyQueue.Add(obj);
                }
            }
        }
        // Destroying may queue more (OnDestroy destroying others): drain until empty.
        int guard = 0;
        // Each round works on a copy, and new requests form the next round. Past 64 rounds the
        // rest stays queued for the next frame, so objects that keep destroying others cannot hang
        // the game.
        while (_destroyQueue.Count > 0 && guard++ < 64)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        // The same object may be queued twice, or go down with its parent before its turn; the
        // second attempt does nothing.
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                // A transform cannot be removed alone, so destroying it takes its whole object.
                DestroyGameObject(t.gameObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c._effectivelyEnabled)
        {
            c._effectivelyEnabled = false;
            RemoveFromLists(c);
            Guard(c, static x => x.InvokeOnDisable());
        }
        Coroutines.StopAll(c);
        // OnDestroy pairs with Awake: a component that never woke gets neither. IsDestroyed is set
        // afterwards, so the component does not yet report itself destroyed inside its own
        // OnDestroy.
        if (c._awoken) Guard(c, static x => x.InvokeOnDestroy());
        c.IsDestroyed = true;
        UnindexComponent(c);
        c.gameObject.RemoveComponentEntry(c);
    }

    private void DestroyGameObject(GameObject go)
    {
        // Disable the whole subtree first, then run OnDestroy, then detach.
        if (go.activeInHierarchy) ApplyActivity(go, false);
        DestroyTree(go);
        var tr = go.transform;
        if (tr.parent is not null) tr.SetParentRaw(null);
        else go.scene?.RemoveRoot(go);
    }

    private void DestroyTree(GameObject go)
    {
        go.IsPendingDestroy = true;
        // Copied because OnDestroy may change the component list. An object's own components get
        // OnDestroy before those of its children.
        var comps = go._components.ToArray();
        foreach (var c in comps)
        {
            if (c is Transform) continue;
            Coroutines.StopAll(c);
            if (c._awoken && !c.IsDestroyed) Guard(c, static x => x.InvokeOnDestroy());
            c.IsDestroyed = true;
            UnindexComponent(c);
        }
        var tr = go.transform;
        for (int i = 0; i < tr.childCount; i++) DestroyTree(tr.GetChild(i).gameObject);
        tr.IsDestroyed = true;
        UnindexComponent(tr);
        go.IsDestroyed = true;
        go.activeInHierarchy = false;
        // Only objects indexed by this world are removed from its name index; clearing _rectWorld
        // records that the entry is gone.
        if (tr is RectTransform && ReferenceEquals(go._rectWorld, this))
        {
            UnindexRect(go, go.name);
            go._rectWorld = null;
        }
    }

    /// <summary>
    /// Only sets flags down the tree and runs no lifecycle steps. Dispose uses it, so OnDisable and
    /// OnDestroy do not run when a world is thrown away.
    /// </summary>
    private static void MarkGone(GameObject go)
    {
        foreach (var c in go._components) c.IsDestroyed = true;
        var tr = go.transform;
        for (int i = 0; i < tr.childCount; i++) MarkGone(tr.GetChild(i).gameObject);
        go.IsDestroyed = true;
    }

    // ---- scenes ----

    /// <summary>Unloads the active scene (everything not kept alive) and builds the named one.</summary>
    public void LoadSceneNow(string sceneName)
    {
        // Looked up before anything is torn down, so an unknown name leaves the current scene
        // running.
        var builder = SceneManager.GetBuilder(sceneName);
        if (builder is null)
        {
            Log.Error("Scene '" + sceneName + "' is not registered");
            return;
        }
        var old = Scenes.Active;
        // Disabling the roots is a separate pass before destroying, so OnDisable code can still
        // reach objects under other roots. Both loops copy the list because destroying a root
        // removes it from the scene.
        foreach (var root in old._roots.ToArray())
        {
            if (root.activeInHierarchy) ApplyActivity(root, false);
        }
        foreach (var root in old._roots.ToArray()) DestroyNow(root);
        old.isLoaded = false;
        // Delayed requests for surviving objects, such as those in the persistent scene, remain
        // due.
        _delayedDestroy.RemoveAll(d => d.obj.IsDestroyed);

        // The scene stays not live while the builder runs, so Awake and OnEnable wait until its
        // roots all exist and can find one another.
        var scene = new Scene(sceneName, Scene.SceneKind.Normal) { IsLive = false, isLoaded = true };
        Scenes.Active = scene;
        BeginBuild(scene);
        try
        {
            builder();
        }
        finally
        {
            EndBuild();
        }
        scene.IsLive = true;
        ActivateBuilt(scene);
        SceneManager.RaiseLoaded(scene);
    }

    public void Dispose()
    {
        // Whatever still holds an object of this world (a static cache, a test) now sees it as gone.
        foreach (var scene in new[] { Scenes.Active, Scenes.Persistent, Scenes.Templates })
        {
            foreach (var root in scene._roots) MarkGone(root);
        }
        foreach (var s in _systems) s.Dispose();
        _systems.Clear();
        Coroutines.Clear();
        // Leaves _current alone if another world has already taken over.
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
