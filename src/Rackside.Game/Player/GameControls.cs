
namespace Rackside.Game;

/// <summary>
/// The shop's own keyboard actions beside walking, looking and using: the context buttons and the controls
/// table. Each can be rebound in the settings; the buttons show whichever key the action has now.
/// </summary>
public static class GameControls
{
    public const string Place = "Place";
    public const string Take = "Take";
    public const string OpenClose = "OpenClose";
    public const string Throw = "Throw";
    public const string PutBack = "PutBack";
    public const string Help = "Help";
    public const string HideTips = "HideTips";

    /// <summary>Defines the actions in the world's input layer; the player's saved keys are read back here.</summary>
    public static void Define(InputBindings bindings)
    {
        bindings.Add(Place, "Place on the rack / put a carried rack down", "F");
        bindings.Add(Take, "Take off the rack / turn a carried rack right", "R");
        bindings.Add(OpenClose, "Open or close a held box / turn a carried rack left", "Q");
        bindings.Add(Throw, "Throw what you carry", "G");
        bindings.Add(PutBack, "Put the mop back", "X");
        bindings.Add(Help, "Show the controls", "F1");
        bindings.Add(HideTips, "Hide the objective line", "H");
    }

    /// <summary>The controls table as the player reads it: one line per action, key first.</summary>
    public static IEnumerable<(string key, string action)> Table(InputBindings bindings)
    {
        yield return ("Mouse", "Look around");
        var walk = new[] { InputBindings.MoveForward, InputBindings.MoveLeft, InputBindings.MoveBack, InputBindings.MoveRight };
        yield return (string.Join(" ", walk.Select(bindings.LabelOf)) + " / arrows", "Walk");
        foreach (var b in bindings.All)
        {
            if (walk.Contains(b.Action)) continue;
            string key = b.KeyLabel;
            if (b.Action == InputBindings.Interact) key += " / left click";
            yield return (key, b.Label);
        }
        yield return ("Hold left button", "Lift the rack you aim at to move it");
        yield return ("Esc", "Pause, settings and the cursor");
        yield return ("Alt+Enter", "Full screen");
        yield return ("F12", "Screenshot into the data folder");
    }
}
