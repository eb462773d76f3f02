namespace Rackside.Game;

/// <summary>The language hub: every translated label listens here for a change of display language.</summary>
public static class EventManager
{
    /// <summary>The display language changed.</summary>
    public static event Action? UpdateText;

    public static void DoFireUpdateLanguageText() => UpdateText?.Invoke();

    /// <summary>Empties the slot; the host calls it when a new game world starts.</summary>
    internal static void ResetAll() => HubSlots.Clear(typeof(EventManager));

    internal static IReadOnlyDictionary<string, int> SlotCounts() => HubSlots.Counts(typeof(EventManager));
}
