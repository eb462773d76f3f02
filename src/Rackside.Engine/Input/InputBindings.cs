namespace Rackside.Engine.Input;

/// <summary>
/// Which keyboard key does what: named actions, each with a key the player may change (kept in the preferences
/// store under "Key_" and the action's name) and an optional second key that stays (the arrow keys beside WASD).
/// Keys are named as the host's keyboard names them ("W", "LeftShift", "Space", "F1", "Zero"). The host writes
/// key presses into the input layer; the game and the host ask for actions, so a rebinding reaches everything
/// at once, the key badges on buttons included.
/// </summary>
public sealed class InputBindings
{
    public const string PrefPrefix = "Key_";

    // The touch layer's own controls; the host maps them onto "Joystick", "SprintBtn", "CrouchBtn", "JumpBtn" and
    // "Interact", so every game that uses the touch layer has them.
    public const string MoveForward = "MoveForward";
    public const string MoveBack = "MoveBack";
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";
    public const string Sprint = "Sprint";
    public const string Crouch = "Crouch";
    public const string Jump = "Jump";
    public const string Interact = "Interact";

    /// <summary>Never bound to an action: Esc always backs out and opens the pause panel.</summary>
    public static readonly IReadOnlyList<string> FixedKeys = ["Escape", "F12"];

    public sealed class Binding
    {
        internal Binding(string action, string label, string defaultKey, string secondKey)
        {
            Action = action;
            Label = label;
            DefaultKey = defaultKey;
            SecondKey = secondKey;
            Key = defaultKey;
            KeyLabel = LabelFor(defaultKey);
        }

        public string Action { get; }

        /// <summary>What the player reads in the settings and the controls table ("Walk forward").</summary>
        public string Label { get; }
        public string DefaultKey { get; }
        public string SecondKey { get; }
        public string Key { get; internal set; }

        /// <summary>The key as a badge shows it ("Shift", "Space", "0").</summary>
        public string KeyLabel { get; internal set; }
    }

    private readonly List<Binding> _bindings = new();
    private readonly Dictionary<string, Binding> _byAction = new(StringComparer.Ordinal);

    public IReadOnlyList<Binding> All => _bindings;

    /// <summary>Grows on every change, so whoever shows keys knows when to look again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// While true the game waits for the key of a rebinding: the host then hands every key to the game and does
    /// nothing of its own with it (Esc included, which cancels).
    /// </summary>
    public bool Listening { get; set; }

    public InputBindings()
    {
        Add(MoveForward, "Walk forward", "W", "Up");
        Add(MoveBack, "Walk back", "S", "Down");
        Add(MoveLeft, "Walk left", "A", "Left");
        Add(MoveRight, "Walk right", "D", "Right");
        Add(Sprint, "Sprint", "LeftShift", "RightShift");
        Add(Crouch, "Crouch", "C");
        Add(Jump, "Jump", "Space");
        Add(Interact, "Use what you aim at", "E");
    }

    /// <summary>Adds an action (or changes its label and default keys); the player's saved key wins over the default.</summary>
    public Binding Add(string action, string label, string defaultKey, string secondKey = "")
    {
        var b = new Binding(action, label, defaultKey, secondKey);
        if (_byAction.TryGetValue(action, out var old)) _bindings[_bindings.IndexOf(old)] = b;
        else _bindings.Add(b);
        _byAction[action] = b;
        string saved = Runtime.HasCurrent ? PlayerPrefs.GetString(PrefPrefix + action, "") : "";
        if (saved.Length > 0 && !IsFixed(saved)) SetKey(b, saved);
        Version++;
        return b;
    }

    public Binding? Get(string action) => _byAction.TryGetValue(action, out var b) ? b : null;

    public string KeyOf(string action) => Get(action)?.Key ?? "";

    /// <summary>The badge text of an action's key, or "" for an action nobody defined.</summary>
    public string LabelOf(string action) => Get(action)?.KeyLabel ?? "";

    /// <summary>The action whose changeable key this is, if any.</summary>
    public string? ActionOfKey(string key)
    {
        foreach (var b in _bindings)
        {
            if (string.Equals(b.Key, key, StringComparison.OrdinalIgnoreCase)) return b.Action;
        }
        return null;
    }

    public static bool IsFixed(string key) => FixedKeys.Contains(key, StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Gives an action a new key and keeps it in the preferences store. An action that had that key takes the old
    /// key of this one, so no key ever does two things. Esc and F12 are refused (false).
    /// </summary>
    public bool Rebind(string action, string key)
    {
        var b = Get(action);
        if (b is null || string.IsNullOrWhiteSpace(key) || IsFixed(key)) return false;
        if (string.Equals(b.Key, key, StringComparison.OrdinalIgnoreCase)) return true;
        var other = ActionOfKey(key);
        if (other is not null && Get(other) is { } o)
        {
            SetKey(o, b.Key);
            Save(o);
        }
        SetKey(b, key);
        Save(b);
        Version++;
        return true;
    }

    /// <summary>Every action back to its default key.</summary>
    public void ResetToDefaults()
    {
        foreach (var b in _bindings)
        {
            SetKey(b, b.DefaultKey);
            if (Runtime.HasCurrent) PlayerPrefs.DeleteKey(PrefPrefix + b.Action);
        }
        Version++;
    }

    private static void SetKey(Binding b, string key)
    {
        b.Key = key;
        b.KeyLabel = LabelFor(key);
    }

    private static void Save(Binding b)
    {
        if (Runtime.HasCurrent) PlayerPrefs.SetString(PrefPrefix + b.Action, b.Key);
    }

    private static readonly Dictionary<string, string> Labels = new(StringComparer.OrdinalIgnoreCase)
    {
        ["LeftShift"] = "Shift",
        ["RightShift"] = "Right Shift",
        ["LeftControl"] = "Ctrl",
        ["RightControl"] = "Right Ctrl",
        ["LeftAlt"] = "Alt",
        ["RightAlt"] = "Alt Gr",
        ["Escape"] = "Esc",
        ["Backspace"] = "Backspace",
        ["Enter"] = "Enter",
        ["Zero"] = "0",
        ["One"] = "1",
        ["Two"] = "2",
        ["Three"] = "3",
        ["Four"] = "4",
        ["Five"] = "5",
        ["Six"] = "6",
        ["Seven"] = "7",
        ["Eight"] = "8",
        ["Nine"] = "9",
        ["Grave"] = "`",
        ["Minus"] = "-",
        ["Equal"] = "=",
        ["LeftBracket"] = "[",
        ["RightBracket"] = "]",
        ["Backslash"] = "\\",
        ["Semicolon"] = ";",
        ["Apostrophe"] = "'",
        ["Comma"] = ",",
        ["Period"] = ".",
        ["Slash"] = "/",
        ["PageUp"] = "Page Up",
        ["PageDown"] = "Page Down",
        ["CapsLock"] = "Caps Lock",
    };

    /// <summary>A key as a player reads it: "Shift" for "LeftShift", "0" for "Zero", letters as they are.</summary>
    public static string LabelFor(string key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        if (Labels.TryGetValue(key, out var l)) return l;
        if (key.StartsWith("Kp", StringComparison.Ordinal) && key.Length > 2) return "Num " + key[2..];
        return key;
    }
}
