using Rackside.Engine;

namespace Rackside.Game;

/// <summary>What a window host asks the game without knowing its rules: whether the cursor should be free, and Esc.</summary>
public static class GameHostHooks
{
    /// <summary>Free on the title screen, while a full-screen panel is open, and while the player cannot be steered.</summary>
    public static bool CursorShouldBeFree()
    {
        if (!Runtime.HasCurrent) return true;
        if (SceneManager.GetActiveScene().name != GameScenes.Gameplay) return true;
        if (ModalPanel.AnyOpen || PauseMenu.IsPaused) return true;
        var controller = EventsManager.DoFireGetGameplayManager().OrNull()?.pl_Manager.OrNull()?.pl_Controller;
        return controller == null || !controller.isControllable;
    }

    /// <summary>Esc: closes an open settings panel first; otherwise opens or closes the pause panel in the shop.</summary>
    public static void PauseRequested()
    {
        if (!Runtime.HasCurrent) return;
        foreach (var settings in EngineObject.FindObjectsOfType<SettingsUI>())
        {
            if (!settings.isActiveAndEnabled) continue;
            settings.OnSaveBtn();
            return;
        }
        // A panel with an Esc button (the hiring panel's Reject) takes Esc before the pause panel does.
        if (!PauseMenu.IsPaused)
        {
            var esc = Runtime.Current.Ui.ButtonForKey("Esc");
            if (esc != null)
            {
                esc.Press();
                return;
            }
        }
        PauseMenu.Toggle();
    }
}
