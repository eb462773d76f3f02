using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Spawns the player's controls panel and switches the touch controls on and off.</summary>
public partial class Pl_UIManager : Component
{
    public string canvasResPath = TemplatePaths.ControlsCanvas;
    public Pl_ControlsCanvas? controlsCanvas;
    public Transform? uiContainer;

    public void SetData()
    {
        uiContainer = EventsManager.DoFireGetGameplayManager().OrNull()?.uiManager.OrNull()?.uiContainer;
        controlsCanvas = Resources.Spawn(canvasResPath, uiContainer).OrNull()?.GetComponent<Pl_ControlsCanvas>();
    }

    /// <summary>Shows or hides the joystick, the touch-controls layer and the controls panel; hiding also clears its texts.</summary>
    public void SetControlsCanvas(bool enable)
    {
        TouchControls.Enabled = enable;
        if (controlsCanvas == null) return;
        if (controlsCanvas.joystick != null) controlsCanvas.joystick.SetActive(enable);
        controlsCanvas.gameObject.SetActive(enable);
        if (!enable)
        {
            if (controlsCanvas.instruction != null) controlsCanvas.instruction.SetActive(false);
            if (controlsCanvas.instructionText != null) controlsCanvas.instructionText.text = "";
            if (controlsCanvas.interactionInfoTxt != null) controlsCanvas.interactionInfoTxt.text = "";
        }
    }
}
