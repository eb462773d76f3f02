using System.Collections;

namespace Rackside.Engine;

/// <summary>
/// A behaviour on a game object. Lifecycle: Awake once when its object is first active; OnEnable/OnDisable on
/// every change of effective activity (own enabled flag and the object's activeInHierarchy); Start once
/// before its first Update; Update, FixedUpdate and LateUpdate while effectively enabled; OnDestroy once.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _startQueued;
    internal bool _effectivelyEnabled;
    internal int _updateIndex = -1;
    internal int _fixedIndex = -1;
    internal int _lateIndex = -1;
    internal int _coroutineCount;
    internal ComponentTraits? _traits;
    internal int _indexSlot = -1;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => _gameObject?.name ?? base.name;
        set
        {
            if (_gameObject is not null) _gameObject.name = value;
            else base.name = value;
        }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>Own enabled flag; only behaviours use it, the Transform is always enabled.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is not null && !IsDestroyed) Runtime.Current.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _effectivelyEnabled;

    internal void SetEnabledRaw(bool value) => _enabled = value;

    internal virtual void Attach(GameObject go) => _gameObject = go;

    /// <summary>A copy with the same field values and fresh engine bookkeeping, for spawning.</summary>
    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c._gameObject = null;
        c._awoken = false;
        c._started = false;
        c._startQueued = false;
        c._effectivelyEnabled = false;
        c._updateIndex = -1;
        c._fixedIndex = -1;
        c._lateIndex = -1;
        c._coroutineCount = 0;
        c._indexSlot = -1;
        c.IsDestroyed = false;
        c.IsPendingDestroy = false;
        c.ResetInstanceId();
        OnCloned(c);
        return c;
    }

    /// <summary>Lets an engine component reset its own internals (physics handles, caches) on the copy.</summary>
    internal virtual void OnCloned(Component copy) { }

    // The hooks are protected so only a behaviour overrides them; the engine calls them through the invokers below.
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Physics notifications; the physics layer calls these on every component of both objects.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collider other) { }

    /// <summary>Animation-event receiver: a clip event calls the method of this name on the object's components.</summary>
    protected virtual void OnAnimationEvent(string eventName) { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void InvokeOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void InvokeOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void InvokeOnCollisionEnter(Collider other) => OnCollisionEnter(other);
    internal void InvokeOnAnimationEvent(string eventName) => OnAnimationEvent(eventName);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public bool TryGetComponent<T>(out T? c) where T : class => gameObject.TryGetComponent(out c);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Starts a timed routine owned by this component; it stops when the object is disabled or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? handle)
    {
        if (handle is not null) Runtime.Current.Coroutines.Stop(handle);
    }

    public void StopAllCoroutines() => Runtime.Current.Coroutines.StopAll(this);

    /// <summary>Calls the action after a delay in scaled game time, unless cancelled or the component goes away.</summary>
    public Coroutine Invoke(Action action, float delay) => StartCoroutine(Coroutines.DelayedCall(action, delay));

    public void CancelInvoke(Coroutine? handle) => StopCoroutine(handle);
}
