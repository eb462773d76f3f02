using System.Globalization;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The HUD panel: the tutorial step counter shown on a marker.</summary>
public partial class HudCanvas : Component
{
    public Text? instructionCountText;

    public void SetTutCount(int instructionCount)
    {
        if (instructionCountText == null) return;
        instructionCountText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", DB.TutorialStep, instructionCount);
    }
}
