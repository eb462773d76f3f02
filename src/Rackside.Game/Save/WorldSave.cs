using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The one way the shop is saved: every saver writes its key, then the store is flushed once, so a single atomic
/// replace on disk carries the whole world (a box that lost three shirts and the rack that got them go together).
/// </summary>
public static class WorldSave
{
    /// <summary>Position grid of saved places, in metres: fine enough to be invisible, coarse enough that a piece put
    /// back and saved again lands on the same number however the engine rounds its transforms.</summary>
    public const float PositionStep = 1e-4f;

    /// <summary>Angle grid of saved turns, in degrees, for the same reason.</summary>
    public const float AngleStep = 1e-3f;

    /// <summary>
    /// Saves the shop now and commits it to disk in one flush. The next-day step, the pause panel, quitting, focus
    /// loss and the autosave all come here. Off the shop floor (the title screen) only the store is flushed.
    /// False when the disk refused: the last good save is kept and the store has told the player.
    /// </summary>
    public static bool SaveNow()
    {
        if (Runtime.HasCurrent && SceneManager.GetActiveScene().name == GameScenes.Gameplay) EventsManager.DOFireOnSaveGame();
        return PlayerPrefs.Save();
    }

    /// <summary>A world position as saved.</summary>
    public static Vector3 Place(Vector3 v) => new(Snap(v.X, PositionStep), Snap(v.Y, PositionStep), Snap(v.Z, PositionStep));

    /// <summary>Euler degrees as saved: on the grid, each in [0, 360).</summary>
    public static Vector3 Turn(Vector3 euler) => new(Angle(euler.X), Angle(euler.Y), Angle(euler.Z));

    private static float Angle(float a)
    {
        float s = Snap(a, AngleStep) % 360f;
        if (s < 0f) s += 360f;
        s = Snap(s, AngleStep);
        return s >= 360f ? 0f : s;
    }

    private static float Snap(float v, float step)
    {
        if (!float.IsFinite(v)) return 0f;
        float s = (float)(Math.Round(v / (double)step) * step);
        // No "-0" in the file: it would read back as 0 and write differently the second time.
        return s == 0f ? 0f : s;
    }
}
