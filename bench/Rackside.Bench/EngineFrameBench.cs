using BenchmarkDotNet.Attributes;

namespace Rackside.Bench;

/// <summary>
/// Whole headless frames (Runtime.Step at 60 fps): 1,000 updating components with 200 idle routines; the same
/// plus 100 resting bodies; a canvas of about 200 elements with the pointer moving every frame.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private const float Frame = 1f / 60f;

    private GameHost _host = null!;
    private int _frame;

    [GlobalSetup(Target = nameof(BehavioursFrame))]
    public void SetupBehaviours()
    {
        _host = EngineScenes.StartHost();
        EngineScenes.AddBehaviours();
        WarmUp();
    }

    [GlobalSetup(Target = nameof(BehavioursAndRestingBodiesFrame))]
    public void SetupBodies()
    {
        _host = EngineScenes.StartHost();
        EngineScenes.AddBehaviours();
        EngineScenes.AddRestingBodies();
        // Let the boxes settle and fall asleep.
        _host.RunFor(5f);
        WarmUp();
    }

    [GlobalSetup(Target = nameof(UiHitTestFrame))]
    public void SetupUi()
    {
        _host = EngineScenes.StartHost();
        EngineScenes.AddCanvas();
        WarmUp();
    }

    private void WarmUp()
    {
        for (int i = 0; i < 120; i++) StepWithPointer();
    }

    private void StepWithPointer()
    {
        _host.Runtime.Ui.PointerMove(EngineScenes.PointerAt(_frame++));
        _host.Runtime.Step(Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void BehavioursFrame() => _host.Runtime.Step(Frame);

    /// <summary>A 60 fps frame holds at most one 0.02 s fixed step, so most frames carry one physics step.</summary>
    [Benchmark]
    public void BehavioursAndRestingBodiesFrame() => _host.Runtime.Step(Frame);

    /// <summary>A pointer move (hit test and hover) and a frame with the layout pass.</summary>
    [Benchmark]
    public void UiHitTestFrame() => StepWithPointer();
}
