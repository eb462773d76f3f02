using System.Runtime.ExceptionServices;
using Rackside.Engine;

namespace Rackside.Desktop;

/// <summary>
/// A world's scene built on a thread of its own while the caller does something else that touches neither the
/// world nor the preferences (opening the window). <see cref="Finish"/> waits for it and hands on any exception
/// the build threw, as the caller would have met it building the scene itself.
/// </summary>
internal sealed class SceneBuild
{
    // Building a scene walks and clones deep object trees: the main thread's stack size, not a worker's default.
    private const int StackBytes = 16 << 20;

    private readonly Thread _thread;
    private ExceptionDispatchInfo? _fault;

    private SceneBuild(Runtime world, string scene)
    {
        _thread = new Thread(() => Build(world, scene), StackBytes) { Name = "Scene build", IsBackground = true };
    }

    public static SceneBuild Start(Runtime world, string scene)
    {
        var build = new SceneBuild(world, scene);
        build._thread.Start();
        return build;
    }

    private void Build(Runtime world, string scene)
    {
        try
        {
            world.LoadSceneNow(scene);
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
