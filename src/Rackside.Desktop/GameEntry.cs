using System.Reflection;
using Rackside.Desktop.Input;
using Rackside.Engine;

namespace Rackside.Desktop;

/// <summary>
/// How the Desktop starts the game without knowing its rules: the game's bootstrap (scenes, templates, statics)
/// and its first scene, found on Rackside.Game.RacksideGame. When the game offers none, only the render test
/// scene is there.
/// </summary>
public sealed class GameEntry
{
    public const string GameTypeName = "Rackside.Game.RacksideGame";

    public GameEntry(Action? bootstrap, string? startScene)
    {
        Bootstrap = bootstrap;
        StartScene = startScene;
    }

    public Action? Bootstrap { get; }
    public string? StartScene { get; }
    public bool HasGame => Bootstrap is not null;

    public static GameEntry Find()
    {
        var assembly = typeof(Rackside.Game.GameInfo).Assembly;
        WireHooks(assembly);
        return FromAssembly(assembly);
    }

    public static GameEntry FromAssembly(Assembly assembly)
    {
        var type = assembly.GetType(GameTypeName);
        if (type is null) return new GameEntry(null, null);
        Action? boot = null;
        var m = type.GetMethod("Bootstrap", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        if (m is not null) boot = (Action)Delegate.CreateDelegate(typeof(Action), m);
        else Log.Warn(GameTypeName + " has no public static Bootstrap(); starting without the game's registrations");
        string? start = null;
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static;
        if (type.GetField("StartScene", flags) is { } f) start = f.GetValue(null) as string;
        else if (type.GetProperty("StartScene", flags) is { } p) start = p.GetValue(null) as string;
        return new GameEntry(boot, start);
    }

    public const string ScenariosTypeName = "Rackside.Game.Demo.Scenarios";

    /// <summary>
    /// Stages a named situation in the loaded world through the game's public static Run(string, GameHost), found by
    /// name like the bootstrap; false when the game has none or does not know the name.
    /// </summary>
    public static bool StartScenario(Assembly assembly, string name, GameHost host)
    {
        var type = assembly.GetType(ScenariosTypeName);
        var run = type?.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, [typeof(string), typeof(GameHost)]);
        if (run is null || run.ReturnType != typeof(bool))
        {
            Log.Error("The game offers no scenarios (" + ScenariosTypeName + ".Run); '" + name + "' not staged");
            return false;
        }
        return (bool)run.Invoke(null, [name, host])!;
    }

    /// <summary>The names the game's scenarios answer to, found like <see cref="StartScenario"/>; empty when it has none.</summary>
    public static IEnumerable<string> ScenarioNames(Assembly assembly)
    {
        var names = assembly.GetType(ScenariosTypeName)?.GetProperty("Names", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
        return names as IEnumerable<string> ?? [];
    }

    /// <summary>
    /// The game's answers to the two questions a window asks: is the cursor free (title screen, full-screen panels)
    /// and what Esc does (the pause panel). Looked up by name like the bootstrap.
    /// </summary>
    public static void WireHooks(Assembly assembly)
    {
        var type = assembly.GetType("Rackside.Game.GameHostHooks");
        if (type is null) return;
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static;
        if (type.GetMethod("CursorShouldBeFree", flags, Type.EmptyTypes) is { } free && free.ReturnType == typeof(bool))
            DesktopInput.CursorShouldBeFree = (Func<bool>)Delegate.CreateDelegate(typeof(Func<bool>), free);
        if (type.GetMethod("PauseRequested", flags, Type.EmptyTypes) is { } pause)
            DesktopInput.PauseRequested = (Action)Delegate.CreateDelegate(typeof(Action), pause);
    }

    /// <summary>The game's registrations followed by the Desktop's own test scene.</summary>
    public Action ComposeBootstrap() => () =>
    {
        Bootstrap?.Invoke();
        BenchScene.Register();
    };

    /// <summary>The scene to load: the one asked for if registered, else the game's start scene, else the test scene.</summary>
    public string ChooseScene(string? requested)
    {
        if (requested is not null)
        {
            if (SceneManager.IsRegistered(requested)) return requested;
            Log.Error("Scene '" + requested + "' is not registered; starting " + (StartScene ?? BenchScene.Name) + " instead");
        }
        if (StartScene is not null && SceneManager.IsRegistered(StartScene)) return StartScene;
        return BenchScene.Name;
    }
}
