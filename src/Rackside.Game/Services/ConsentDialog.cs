using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The analytics consent question, asked once: on the first start (no answer stored yet) it becomes pending for
/// a panel to show; the answer is kept in <see cref="DB.UserConsent"/>.
/// </summary>
public static class ConsentDialog
{
    private const string ConsentKey = "UserConsent";

    public static bool IsPending { get; private set; }

    /// <summary>Makes the dialog pending when the player has never answered; true when it did.</summary>
    public static bool RequestOnFirstStart()
    {
        if (PlayerPrefs.HasKey(ConsentKey)) return false;
        IsPending = true;
        return true;
    }

    public static void Answer(bool agree)
    {
        DB.UserConsent = agree ? 1 : 0;
        IsPending = false;
        Log.Info("Analytics consent " + (agree ? "given" : "refused"));
    }

    internal static void Reset() => IsPending = false;
}
