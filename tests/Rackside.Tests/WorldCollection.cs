using Rackside.Engine;

namespace Rackside.Tests;

/// <summary>Tests that run a world share the process-wide engine and game statics, so they never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorldCollection
{
    public const string Name = "World";
}

/// <summary>A fresh headless world with in-memory preferences, disposed at the end of a test.</summary>
public sealed class TestWorld : IDisposable
{
    private TestWorld(GameHost host) => Host = host;

    public GameHost Host { get; }

    public static TestWorld Create(int seed = 1, string dataFolder = "")
    {
        Log.WriteToStandardError = false;
        var host = GameHost.Start(new GameHostOptions { DataFolder = dataFolder, Seed = seed });
        return new TestWorld(host);
    }

    public void Step(float dt = GameHost.DefaultFrame) => Host.Step(dt);

    public void Steps(int n, float dt = GameHost.DefaultFrame) => Host.Steps(n, dt);

    /// <summary>Declares an error the test provokes on purpose (see GameHost.ExpectError).</summary>
    public ExpectedError ExpectError(string fragment) => Host.ExpectError(fragment);

    public void Dispose() => Host.Dispose();
}
