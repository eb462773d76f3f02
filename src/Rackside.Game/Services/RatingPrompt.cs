using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// Asks the player for a rating now and then: an offer becomes a pending prompt for a panel to show only when the
/// player has not rated yet and the last prompt is a few days old. An offer made while a panel the player is reading
/// is open (the day's report) is held, and offered when that panel closes, so the prompt never covers it.
/// </summary>
public static class RatingPrompt
{
    /// <summary>At most one prompt in this many days.</summary>
    public const int DaysBetweenPrompts = 3;

    public const string DeliveryText = "You just ran your first delivery. We'd love to hear what you think.";
    public const string DayText = "Another day of trading done. How is the shop treating you? We'd love to hear what you think.";

    private const string LastPromptDayKey = "RatingPromptDay";
    private const string RatedKey = "RatingGiven";

    private static string? s_heldText;

    public static bool IsPending { get; private set; }

    /// <summary>What the prompt says; it fits the moment it was offered at.</summary>
    public static string Text { get; private set; } = DeliveryText;

    /// <summary>An offer waits for the panel in front of the player to close.</summary>
    public static bool IsHeld => s_heldText != null;

    /// <summary>The prompt offers itself; true when it is now pending.</summary>
    public static bool Offer(string text)
    {
        if (IsPending) return true;
        if (PlayerPrefs.GetInt(RatedKey, 0) == 1) return false;
        int today = DB.DaysCount;
        if (PlayerPrefs.HasKey(LastPromptDayKey) && today - PlayerPrefs.GetInt(LastPromptDayKey, 0) < DaysBetweenPrompts)
        {
            Log.Debug("Rating prompt not offered: the last one was less than " + DaysBetweenPrompts + " days ago");
            return false;
        }
        PlayerPrefs.SetInt(LastPromptDayKey, today);
        Text = text;
        IsPending = true;
        Log.Debug("Rating prompt offered");
        return true;
    }

    /// <summary>Keeps an offer until <see cref="Release"/>: the panel it was made from is still open.</summary>
    public static void OfferAfterClose(string text) => s_heldText = text;

    /// <summary>The panel that held an offer closed: the offer is made now.</summary>
    public static void Release()
    {
        var text = s_heldText;
        if (text == null) return;
        s_heldText = null;
        Offer(text);
    }

    /// <summary>The player chose to rate: never asked again.</summary>
    public static void Rate()
    {
        PlayerPrefs.SetInt(RatedKey, 1);
        IsPending = false;
    }

    /// <summary>The player closed the prompt without rating; it may come back in a few days.</summary>
    public static void Dismiss() => IsPending = false;

    internal static void Reset()
    {
        IsPending = false;
        s_heldText = null;
        Text = DeliveryText;
    }
}
