using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The one way the shop is saved: every saver writes its key, then the store is flushed once, so a single atomic
/// replace on disk carries the whole world (a box that lost three shirts and the rack that got them go together).
/// </summary>
public static class WorldSave
{
    /// <summary>Decimals of saved places, in metres: fine enough to be invisible, coarse enough that a piece put
    /// back and saved again lands on the same number however the engine rounds its transforms.</summary>
    public const int PositionDecimals = 4;

    /// <summary>Decimals of saved turns, in degrees, for the same reason.</summary>
    public const int AngleDecimals = 3;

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
    public static Vector3 Place(Vector3 v) => new(Snap(v.X, PositionDecimals), Snap(v.Y, PositionDecimals), Snap(v.Z, PositionDecimals));

    /// <summary>Euler degrees as saved: on the grid, each in [0, 360).</summary>
    public static Vector3 Turn(Vector3 euler) => new(Angle(euler.X), Angle(euler.Y), Angle(euler.Z));

    private static float Angle(float a)
    {
        if (!float.IsFinite(a)) return 0f;
        double d = Math.Round(a % 360.0, AngleDecimals);
        if (d < 0) d += 360.0;
        float s = Snap((float)d, AngleDecimals);
        return s >= 360f ? 0f : s;
    }

    /// <summary>The float nearest the value rounded to the decimals; rounding it again gives the same float.</summary>
    private static float Snap(float v, int decimals)
    {
        if (!float.IsFinite(v)) return 0f;
        float s = (float)Math.Round((double)v, decimals, MidpointRounding.ToEven);
        // No "-0" in the file: it would read back as 0 and write differently the second time.
        return s == 0f ? 0f : s;
    }
}
