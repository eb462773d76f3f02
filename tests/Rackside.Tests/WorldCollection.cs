using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests;

/// <summary>Tests that run a world share the process-wide engine and game statics, so they never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorldCollection
{
    public const string Name = "World";
}

/// <summary>
/// The tests' one fixture family. A TestWorld is a fresh headless world with in-memory preferences, disposed at the
/// end of a test: <see cref="Create"/> makes an engine world with no game, <see cref="Game"/> starts the game in
/// it. The player fixtures are TestWorlds too: PlayerRig spawns the real player into a game world, PlayerHands
/// drives the composed shop as a person would; the store tests' Hands is a pair of stand-in hands added to a game
/// world, not a world of its own. Any error logged fails the test unless it was declared.
/// </summary>
public class TestWorld : IDisposable
{
    protected TestWorld(GameHost host) => Host = host;

    public GameHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    /// <summary>An engine world with no game: no scenes, templates or layers but what the test makes.</summary>
    public static TestWorld Create(int seed = 1, string dataFolder = "")
    {
        Log.WriteToStandardError = false;
        return new TestWorld(GameHost.Start(new GameHostOptions { DataFolder = dataFolder, Seed = seed }));
    }

    /// <summary>A world with the game started as its own host starts it (statics reset, content registered).</summary>
    public static TestWorld Game(int seed = 1, string dataFolder = "", string? scene = null) => new(StartGame(seed, dataFolder, scene));

    protected static GameHost StartGame(int seed, string dataFolder, string? scene)
    {
        Log.WriteToStandardError = false;
        return RacksideGame.StartHeadless(dataFolder, seed, scene);
    }

    public void Step(float dt = GameHost.DefaultFrame) => Host.Step(dt);

    public void Steps(int n, float dt = GameHost.DefaultFrame) => Host.Steps(n, dt);

    public void RunFor(float seconds, float dt = GameHost.DefaultFrame) => Host.RunFor(seconds, dt);

    public bool RunUntil(Func<bool> condition, float timeoutSeconds, float dt = GameHost.DefaultFrame) => Host.RunUntil(condition, timeoutSeconds, dt);

    public void LoadScene(string name) => Host.LoadScene(name);

    /// <summary>Declares an error the test provokes on purpose (see GameHost.ExpectError).</summary>
    public ExpectedError ExpectError(string fragment) => Host.ExpectError(fragment);

    /// <summary>Where a test hands its world to what takes a host (a driver, a scenario).</summary>
    public static implicit operator GameHost(TestWorld world) => world.Host;

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A fresh folder under the temp directory, removed at the end of the test.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rackside-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Where a preferences store in this folder keeps its file.</summary>
    public string Prefs => File("prefs.json");

    /// <summary>The names of the files in the folder, in ordinal order.</summary>
    public string[] Names() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A child process may still be closing a handle; the temp folder is the system's to clean then.
        }
    }
}
