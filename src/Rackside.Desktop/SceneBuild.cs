using System.Runtime.ExceptionServices;
using Rackside.Engine;

namespace Rackside.Desktop;

/// <summary>
/// A world's registrations and its first scene done on a thread of their own while the caller does something else
/// that touches neither the world nor the preferences (opening the window). <see cref="Finish"/> waits for them and
/// hands on any exception they threw, as the caller would have met it doing them itself.
/// </summary>
internal sealed class SceneBuild
{
    // Building a scene walks and clones deep object trees: the main thread's stack size, not a worker's default.
    private const int StackBytes = 16 << 20;

    private readonly Thread _thread;
    private ExceptionDispatchInfo? _fault;

    private SceneBuild(Runtime world, Func<string> prepare)
    {
        _thread = new Thread(() => Build(world, prepare), StackBytes) { Name = "Scene build", IsBackground = true };
    }

    /// <summary>Runs <paramref name="prepare"/> (the registrations; it names the scene to build), then builds that scene.</summary>
    public static SceneBuild Start(Runtime world, Func<string> prepare)
    {
        var build = new SceneBuild(world, prepare);
        build._thread.Start();
        return build;
    }

    private void Build(Runtime world, Func<string> prepare)
    {
        try
        {
            world.LoadSceneNow(prepare());
        }
        catch (Exception e)
        {
            _fault = ExceptionDispatchInfo.Capture(e);
        }
    }

    public void Finish()
    {
        _thread.Join();
        _fault?.Throw();
    }
}
