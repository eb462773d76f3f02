using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Spawns the player's controls panel and switches the touch controls on and off.</summary>
public partial class Pl_UIManager : Component
{
    public string canvasResPath = "Gameplay/Player/UI/ControlsCanvas";
    public Pl_ControlsCanvas? controlsCanvas;
    public Transform? uiContainer;

    public void SetData()
    {
        uiContainer = EventsManager.DoFireGetGameplayManager()?.uiManager?.uiContainer;
        controlsCanvas = Resources.Spawn(canvasResPath, uiContainer)?.GetComponent<Pl_ControlsCanvas>();
    }

    /// <summary>Shows or hides the joystick, the touch-controls layer and the controls panel; hiding also clears its texts.</summary>
    public void SetControlsCanvas(bool enable)
    {
        TouchControls.Enabled = enable;
        if (controlsCanvas is null) return;
        if (controlsCanvas.joystick is not null) controlsCanvas.joystick.SetActive(enable);
        controlsCanvas.gameObject.SetActive(enable);
        if (!enable)
        {
            if (controlsCanvas.instruction is not null) controlsCanvas.instruction.SetActive(false);
            if (controlsCanvas.instructionText is not null) controlsCanvas.instructionText.text = "";
            if (controlsCanvas.interactionInfoTxt is not null) controlsCanvas.interactionInfoTxt.text = "";
        }
    }
}
