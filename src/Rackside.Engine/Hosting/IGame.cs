namespace Rackside.Engine.Hosting;

/// <summary>
/// What a host (the desktop window, <see cref="GameHost"/> for tests and autoplay) knows of a game: how to start
/// it, its first scene, its layers, its answers to a window's questions and the situations it can stage. The
/// engine names nothing of any game; everything else meets through the scene graph.
/// </summary>
public interface IGame
{
    /// <summary>Resets the game's statics and registers its scenes and templates; runs when a world starts.</summary>
    void Bootstrap();

    /// <summary>
    /// Work a host may start on another thread the moment the process starts, before any world exists, so the
    /// first frame does not wait for it: reading the game's data files into its thread-safe caches. It touches no
    /// world and no other static state; a fault is left for the world's start to meet and report as before.
    /// </summary>
    void Prepare()
    {
    }

    /// <summary>The scene a player sees first.</summary>
    string StartScene { get; }

    /// <summary>
    /// The game's layers by index (1 to 31; 0 is always "Default"), defined when a world starts, before
    /// <see cref="Bootstrap"/>.
    /// </summary>
    IReadOnlyDictionary<int, string> Layers { get; }

    /// <summary>
    /// The layer drawn after the rest of the world and never hidden by it (what the player holds), or null when
    /// everything is drawn alike.
    /// </summary>
    string? OverlayLayer { get; }

    /// <summary>Whether a window should free its cursor now (menus, full-screen panels), rather than capture it.</summary>
    bool CursorShouldBeFree();

    /// <summary>The player asked to pause (Esc on a desktop).</summary>
    void PauseRequested();

    /// <summary>Names of the situations <see cref="StageScenario"/> can set up.</summary>
    IReadOnlyCollection<string> Scenarios { get; }

    /// <summary>Sets up a named situation in the loaded world; false (with a log line) for an unknown name.</summary>
    bool StageScenario(string name, GameHost host);
}
