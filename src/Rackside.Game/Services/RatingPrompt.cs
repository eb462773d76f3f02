using Rackside.Engine;

namespace Rackside.Game;

/// <summary>A request to ask the player for a rating; a panel shows it while it is pending.</summary>
public static class RatingPrompt
{
    public static bool IsPending { get; private set; }

    public static void Request()
    {
        IsPending = true;
        Log.Debug("Rating prompt requested");
    }

    /// <summary>The player closed the prompt (rated or not).</summary>
    public static void Dismiss() => IsPending = false;

    internal static void Reset() => IsPending = false;
}
