namespace Rackside.Engine;

/// <summary>
/// Object templates by resource path. A template is built once, on first use, into the inactive template store;
/// spawning clones it. A missing path answers null with a log line.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<GameObject>> Builders = new();

    public static void Register(string path, Func<GameObject> builder) => Builders[path] = builder;

    public static bool IsRegistered(string path) => Builders.ContainsKey(path);

    public static IEnumerable<string> RegisteredPaths => Builders.Keys;

    internal static void ClearRegistrations() => Builders.Clear();

    /// <summary>The template's root object (inactive, never part of a scene).</summary>
    public static GameObject? Load(string path)
    {
        var rt = Runtime.Current;
        if (rt.TemplateCache.TryGetValue(path, out var cached) && cached) return cached;
        if (!Builders.TryGetValue(path, out var builder))
        {
            Log.Error("Template not found at resource path \"" + path + "\"");
            return null;
        }
        GameObject root;
        rt.BeginBuild(rt.Scenes.Templates);
        try
        {
            root = builder();
        }
        finally
        {
            rt.EndBuild();
        }
        if (root.transform.parent is null && root.scene != rt.Scenes.Templates) root.MoveToScene(rt.Scenes.Templates);
        rt.TemplateCache[path] = root;
        return root;
    }

    /// <summary>The template's root component of a type, or null.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var go = Load(path);
        if (go is null) return null;
        if (go is T t) return t;
        return go.GetComponent<T>();
    }

    /// <summary>Builds a template object tree that is not registered under a path (a record's template).</summary>
    public static GameObject BuildTemplate(Func<GameObject> builder)
    {
        var rt = Runtime.Current;
        rt.BeginBuild(rt.Scenes.Templates);
        try
        {
            var root = builder();
            if (root.transform.parent is null && root.scene != rt.Scenes.Templates) root.MoveToScene(rt.Scenes.Templates);
            return root;
        }
        finally
        {
            rt.EndBuild();
        }
    }

    /// <summary>Spawns the template at the path under the parent; null (logged) when it does not exist.</summary>
    public static GameObject? Spawn(string path, Transform? parent = null)
    {
        var t = Load(path);
        return t is null ? null : EngineObject.Instantiate(t, parent);
    }
}
