using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Spawns the player's controls panel and shows or hides it with the touch controls.</summary>
public partial class Pl_UIManager : Component
{
    public string canvasResPath = "Gameplay/Player/UI/ControlsCanvas";
    public Pl_ControlsCanvas? controlsCanvas;
    public Transform? uiContainer;

    public void SetData(Transform? container = null)
    {
        if (container is not null) uiContainer = container;
        if (controlsCanvas is not null && controlsCanvas) return;
        var panel = Resources.Spawn(canvasResPath, uiContainer);
        if (panel is null)
        {
            Log.Error("Controls panel template \"" + canvasResPath + "\" is missing");
            return;
        }
        controlsCanvas = panel.GetComponent<Pl_ControlsCanvas>();
        if (controlsCanvas is not null) controlsCanvas.p_InteractionsManager = GetComponent<Pl_InteractionsManager>();
    }

    /// <summary>Shows or hides the joystick, the touch layer and the panel; hiding also clears its texts.</summary>
    public void SetControlsCanvas(bool enable)
    {
        TouchControls.Enabled = enable;
        if (controlsCanvas is null) return;
        controlsCanvas.joystick?.SetActive(enable);
        if (!enable)
        {
            controlsCanvas.instruction?.SetActive(false);
            if (controlsCanvas.instructionText is not null) controlsCanvas.instructionText.text = "";
            if (controlsCanvas.interactionInfoTxt is not null) controlsCanvas.interactionInfoTxt.text = "";
        }
        controlsCanvas.gameObject.SetActive(enable);
    }
}
