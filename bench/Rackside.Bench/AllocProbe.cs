namespace Rackside.Bench;

/// <summary>
/// `-- alloc`: bytes the engine's own frame loop allocates per frame after warm-up, over 1,000 frames of a scene
/// holding everything at once (updating components, idle routines, resting bodies, a canvas with a moving pointer).
/// A measurement printed for people, not a pass/fail check.
/// </summary>
public static class AllocProbe
{
    public const int Frames = 1000;

    public static void Run()
    {
        Measure("behaviours + idle routines", static () => EngineScenes.AddBehaviours(), settle: 0f, pointer: false);
        Measure("resting bodies (physics step)", static () => EngineScenes.AddRestingBodies(), settle: 5f, pointer: false);
        Measure("canvas, pointer move per frame", static () => System.Console.WriteLine("canvas elements: " + EngineScenes.CountElements(EngineScenes.AddCanvas())), settle: 0f, pointer: true);
        Measure("walking agents, animators, sound", static () => EngineScenes.AddCharacters(), settle: 0f, pointer: false);
        Measure("18 posed people (12 walking)", static () => PeopleScene.Add(bodies: true), settle: 0f, pointer: false);
        Measure("everything together", static () =>
        {
            EngineScenes.AddBehaviours();
            EngineScenes.AddRestingBodies();
            EngineScenes.AddCanvas();
            EngineScenes.AddCharacters();
        }, settle: 5f, pointer: true);
    }

    private static void Measure(string label, Action build, float settle, bool pointer)
    {
        using var host = EngineScenes.StartHost();
        build();
        if (settle > 0) host.RunFor(settle);
        int frame = 0;
        for (int i = 0; i < 300; i++) Frame(host, pointer, ref frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long allBefore = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < Frames; i++) Frame(host, pointer, ref frame);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Every thread, in case a system ever hands work to the pool.
        long allBytes = GC.GetTotalAllocatedBytes(precise: true) - allBefore;
        var rt = host.Runtime;
        // What the frames actually carried, so a zero is not a zero from an empty scene.
        string carried = FormattableString.Invariant($"updates {rt.ActiveUpdateCount}, routines {rt.Coroutines.Count}, bodies {rt.Physics.BodyCount}, canvases {rt.Ui.EnumerateCanvases().Count}, agents {rt.Navigation.Agents.Count}, frames run {rt.Clock.frameCount}");
        System.Console.WriteLine(FormattableString.Invariant($"{label,-34} {bytes,10} bytes over {Frames} frames = {bytes / (double)Frames,8:0.0} bytes/frame, all threads {allBytes} bytes  ({carried})"));
    }

    private static void Frame(GameHost host, bool pointer, ref int frame)
    {
        if (pointer) host.Runtime.Ui.PointerMove(EngineScenes.PointerAt(frame));
        frame++;
        host.Runtime.Step(1f / 60f);
    }
}
