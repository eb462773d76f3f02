using Rackside.Desktop.Input;
using Rackside.Engine;

namespace Rackside.Desktop;

/// <summary>
/// How the Desktop starts a game without knowing its rules: everything it asks goes through the game's
/// <see cref="IGame"/>. Without a game only the render test scene is there.
/// </summary>
public sealed class GameEntry
{
    public GameEntry(IGame? game) => Game = game;

    public IGame? Game { get; }
    public string? StartScene => Game?.StartScene;
    public bool HasGame => Game is not null;

    /// <summary>The entry for a game, with the window's cursor and Esc handed to it.</summary>
    public static GameEntry For(IGame game)
    {
        DesktopInput.CursorShouldBeFree = game.CursorShouldBeFree;
        DesktopInput.PauseRequested = game.PauseRequested;
        return new GameEntry(game);
    }

    /// <summary>
    /// Starts the game's own preparation on a worker while the process goes on opening the data folder and the
    /// world; a fault there is met again, and reported, by the world's start on this thread.
    /// </summary>
    public Task PrepareInBackground()
    {
        if (Game is not { } game) return Task.CompletedTask;
        return Task.Run(() =>
        {
            try
            {
                game.Prepare();
            }
            catch (Exception)
            {
                // Reported where the world starts: the game's caches hand the same fault to the next reader.
            }
        });
    }

    /// <summary>A host's start options: the game, and the Desktop's own test scene registered after it.</summary>
    public GameHostOptions Options(string dataFolder, int seed, bool headless, bool writeLogFile = false) => new()
    {
        DataFolder = dataFolder,
        Seed = seed,
        Headless = headless,
        WriteLogFile = writeLogFile,
        // The window draws through the world renderer, which prepares each draw; headless draws nothing.
        DrawsOnRequest = true,
        Game = Game,
        Bootstrap = BenchScene.Register,
    };

    /// <summary>Stages a named situation of the game; false (with a log line) when there is no game or no such name.</summary>
    public bool StartScenario(string name, GameHost host)
    {
        if (Game is null)
        {
            Log.Error("There is no game to stage '" + name + "' in");
            return false;
        }
        return Game.StageScenario(name, host);
    }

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
