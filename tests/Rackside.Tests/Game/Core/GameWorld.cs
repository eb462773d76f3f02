using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Core;

/// <summary>A headless game world with the game's statics reset, as the game's own host starts it.</summary>
public static class GameWorld
{
    public static GameHost Start(int seed = 1, string dataFolder = "", string? scene = null)
    {
        Log.WriteToStandardError = false;
        return RacksideGame.StartHeadless(dataFolder, seed, scene);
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

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }
}
