namespace Rackside.Engine;

/// <summary>A loaded scene: an ordered list of root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> _roots = new();

    internal Scene(string name, SceneKind kind)
    {
        this.name = name;
        Kind = kind;
    }

    internal enum SceneKind
    {
        Normal,
        Persistent,
        TemplateStore,
    }

    public string name { get; }

    internal SceneKind Kind { get; }

    /// <summary>False for the template store and for a scene still being built: objects there are not active.</summary>
    internal bool IsLive { get; set; }

    public bool isLoaded { get; internal set; }

    public IReadOnlyList<GameObject> Roots => _roots;

    public int rootCount => _roots.Count;

    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }
}

/// <summary>The scenes of the running world: the active one, the survivors of loads and the template store.</summary>
public sealed class SceneSet
{
    internal SceneSet()
    {
        Persistent = new Scene("DontDestroyOnLoad", Scene.SceneKind.Persistent) { IsLive = true, isLoaded = true };
        Templates = new Scene("Templates", Scene.SceneKind.TemplateStore) { IsLive = false };
        Active = new Scene("Untitled", Scene.SceneKind.Normal) { IsLive = true, isLoaded = true };
    }

    public Scene Active { get; internal set; }

    public Scene Persistent { get; }

    internal Scene Templates { get; }

    /// <summary>The templates built so far (inactive, never drawn): what a renderer readies before any copy is spawned.</summary>
    public IReadOnlyList<GameObject> TemplateRoots => Templates.Roots;

    public IEnumerable<Scene> Loaded
    {
        get
        {
            yield return Active;
            yield return Persistent;
        }
    }
}

/// <summary>Loads scenes by name between frames. A scene is a builder registered under its name.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> Builders = new();

    public static void Register(string sceneName, Action builder) => Builders[sceneName] = builder;

    public static bool IsRegistered(string sceneName) => Builders.ContainsKey(sceneName);

    /// <summary>Every registered scene's name, in the order they were registered.</summary>
    public static IReadOnlyCollection<string> RegisteredNames => Builders.Keys;

    internal static Action? GetBuilder(string sceneName) => Builders.TryGetValue(sceneName, out var b) ? b : null;

    internal static void ClearRegistrations() => Builders.Clear();

    /// <summary>Asks for the scene to be loaded at the end of this frame: the old scene is disabled and destroyed first.</summary>
    public static void LoadScene(string sceneName)
    {
        if (!Builders.ContainsKey(sceneName))
        {
            Log.Error("Scene '" + sceneName + "' couldn't be loaded because it is not registered");
            return;
        }
        Runtime.Current.PendingScene = sceneName;
    }

    public static Scene GetActiveScene() => Runtime.Current.Scenes.Active;

    /// <summary>Raised after a scene has been built and activated.</summary>
    public static event Action<Scene>? sceneLoaded;

    internal static void RaiseLoaded(Scene s) => sceneLoaded?.Invoke(s);

    internal static void ClearHandlers() => sceneLoaded = null;
}
