using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// Saves the shop when the program is paused, loses focus or quits, and every two minutes of play, so a power cut
/// costs at most that. The pause panel and the next-day step save through <see cref="WorldSave.SaveNow"/> themselves.
/// </summary>
public partial class WorldSaveMoments : Component
{
    /// <summary>Seconds of play between autosaves.</summary>
    public float autosaveEvery = 120f;

    [NotCloned] private float _sinceSave;
    [NotCloned] private Action<bool>? _focus;
    [NotCloned] private Action<bool>? _pause;
    [NotCloned] private Action? _quit;

    /// <summary>Autosaves so far in this scene, for whoever checks the timer.</summary>
    [NotCloned] public int autosaves;

    protected override void OnEnable()
    {
        _focus = has =>
        {
            if (!has) Save();
        };
        _pause = paused =>
        {
            if (paused) Save();
        };
        _quit = Save;
        Application.focusChanged += _focus;
        Application.pauseChanged += _pause;
        Application.quitting += _quit;
    }

    protected override void OnDisable()
    {
        Application.focusChanged -= _focus;
        Application.pauseChanged -= _pause;
        Application.quitting -= _quit;
    }

    protected override void Update()
    {
        // Play time: a paused game (time stopped) is not being played.
        if (Time.timeScale <= 0f) return;
        _sinceSave += Time.unscaledDeltaTime;
        if (_sinceSave < autosaveEvery) return;
        autosaves++;
        Save();
    }

    private void Save()
    {
        _sinceSave = 0f;
        WorldSave.SaveNow();
    }
}
