using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Guides a first-time player through the first day (spawned while the tutorial step is 16 or less).</summary>
public partial class TutorialManager : Component
{
    /// <summary>The step a game without the guided first day starts at: every feature open.</summary>
    public const int FinishedStep = TutorialSteps.Finished;

    protected override void Start()
    {
        // The guided first day is not written yet. Until it is, nobody would advance the step gates that hold a
        // first-time player back (no place button before step 4, no laptop before step 10), so a new game starts
        // with the shop fully open instead.
        Log.Info("Guided first day not available; starting with every feature open");
        DB.TutorialStep = FinishedStep;
        Destroy(gameObject);
    }
}
