using System.Globalization;
using System.Text;

namespace Rackside.Engine.UI;

public enum InputContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Password,
}

/// <summary>Keys a focused text field understands.</summary>
public enum UiKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Enter,
    Escape,
}

/// <summary>
/// A one-line text entry. Typing goes to the focused field through <see cref="UiSystem.TypeText"/> and
/// <see cref="UiSystem.PressKey"/>. The caret counts UTF-16 units but always sits between whole characters
/// (a surrogate pair or a letter with its accents moves and deletes as one), and the character limit counts
/// characters as the player sees them.
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = "";
    private int _caret;

    public InputFieldEvent onValueChanged { get; set; } = new();

    /// <summary>Raised with the text when editing ends: Enter, losing focus, or DeactivateInputField.</summary>
    public InputFieldEvent onEndEdit { get; set; } = new();

    /// <summary>Raised with the text on Enter only.</summary>
    public InputFieldEvent onSubmit { get; set; } = new();

    /// <summary>Zero: no limit.</summary>
    public int characterLimit;

    public InputContentType contentType = InputContentType.Standard;
    public bool readOnly;

    /// <summary>Shown while the text is empty.</summary>
    public Text? placeholder;

    /// <summary>Shows the text (masked for passwords).</summary>
    public Text? textComponent;

    [NotCloned]
    internal bool _focused;

    public bool isFocused => _focused;

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Caret index into <see cref="text"/>, 0..Length, snapped to a character boundary.</summary>
    public int caretPosition
    {
        get => _caret;
        set => _caret = SnapToBoundary(_text, Math.Clamp(value, 0, _text.Length));
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        value = Limit(Filter(value));
        if (value == _text)
        {
            Refresh();
            return;
        }
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        _caret = SnapToBoundary(_text, _caret);
        Refresh();
        if (notify) onValueChanged.Invoke(_text);
    }

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        Runtime.Current.Ui.Focus(this);
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        Runtime.Current.Ui.Focus(null);
    }

    internal void OnFocusChanged(bool focused)
    {
        if (_focused == focused) return;
        _focused = focused;
        if (focused) _caret = _text.Length;
        else onEndEdit.Invoke(_text);
    }

    /// <summary>Keeps the shown text and the placeholder in line with the value.</summary>
    internal void Refresh()
    {
        if (textComponent is not null)
        {
            textComponent.text = contentType == InputContentType.Password ? new string('•', new StringInfo(_text).LengthInTextElements) : _text;
        }
        if (placeholder is not null) placeholder.enabled = _text.Length == 0;
    }

    protected override void OnEnable() => Refresh();

    internal override void PointerDown(UiPointerEvent e) => ActivateInputField();

    // ---- editing ----

    /// <summary>Inserts at the caret, dropping the characters the content type or the limit does not allow.</summary>
    internal void Insert(string s)
    {
        if (readOnly || string.IsNullOrEmpty(s)) return;
        s = Filter(s);
        if (s.Length == 0) return;
        int count = new StringInfo(_text).LengthInTextElements;
        var text = _text;
        int caret = _caret;
        var e = StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext())
        {
            if (characterLimit > 0 && count >= characterLimit) break;
            var piece = (string)e.Current;
            var candidate = text.Insert(caret, piece);
            if (!Allowed(candidate)) continue;
            text = candidate;
            caret += piece.Length;
            count++;
        }
        if (text == _text) return;
        _text = text;
        _caret = caret;
        Refresh();
        onValueChanged.Invoke(_text);
    }

    private bool Allowed(string candidate)
    {
        if (contentType is not (InputContentType.IntegerNumber or InputContentType.DecimalNumber)) return true;
        // A sign only in front; one decimal separator at most.
        if (candidate.LastIndexOf('-') > 0) return false;
        return contentType != InputContentType.DecimalNumber || CountSeparators(candidate) <= 1;
    }

    internal void Key(UiKey key)
    {
        switch (key)
        {
            case UiKey.Backspace:
                if (readOnly || _caret == 0) return;
                {
                    int prev = PreviousBoundary(_text, _caret);
                    _text = _text.Remove(prev, _caret - prev);
                    _caret = prev;
                    Refresh();
                    onValueChanged.Invoke(_text);
                }
                return;
            case UiKey.Delete:
                if (readOnly || _caret >= _text.Length) return;
                {
                    int next = NextBoundary(_text, _caret);
                    _text = _text.Remove(_caret, next - _caret);
                    Refresh();
                    onValueChanged.Invoke(_text);
                }
                return;
            case UiKey.Left:
                _caret = PreviousBoundary(_text, _caret);
                return;
            case UiKey.Right:
                _caret = NextBoundary(_text, _caret);
                return;
            case UiKey.Home:
                _caret = 0;
                return;
            case UiKey.End:
                _caret = _text.Length;
                return;
            case UiKey.Enter:
                onSubmit.Invoke(_text);
                DeactivateInputField();
                return;
            case UiKey.Escape:
                DeactivateInputField();
                return;
        }
    }

    private string Filter(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var rune in s.EnumerateRunes())
        {
            // One line only: breaks and other control characters never enter the text.
            if (Rune.IsControl(rune)) continue;
            if (contentType == InputContentType.IntegerNumber && !(Rune.IsDigit(rune) || rune.Value == '-')) continue;
            if (contentType == InputContentType.DecimalNumber && !(Rune.IsDigit(rune) || rune.Value is '-' or '.' or ',')) continue;
            sb.Append(rune.ToString());
        }
        return sb.ToString();
    }

    private string Limit(string s) => characterLimit > 0 ? TakeElements(s, characterLimit) : s;

    private static int CountSeparators(string s)
    {
        int n = 0;
        foreach (var c in s)
        {
            if (c is '.' or ',') n++;
        }
        return n;
    }

    private static string TakeElements(string s, int count)
    {
        var e = StringInfo.GetTextElementEnumerator(s);
        int n = 0, end = 0;
        while (n < count && e.MoveNext())
        {
            end = e.ElementIndex + ((string)e.Current).Length;
            n++;
        }
        return s[..end];
    }

    internal static int NextBoundary(string s, int i)
    {
        if (i >= s.Length) return s.Length;
        return i + StringInfo.GetNextTextElementLength(s, i);
    }

    internal static int PreviousBoundary(string s, int i)
    {
        if (i <= 0) return 0;
        int prev = 0, pos = 0;
        while (pos < i)
        {
            prev = pos;
            pos += StringInfo.GetNextTextElementLength(s, pos);
        }
        return prev;
    }

    internal static int SnapToBoundary(string s, int i)
    {
        int pos = 0;
        while (pos < s.Length)
        {
            int next = pos + StringInfo.GetNextTextElementLength(s, pos);
            if (next > i) return pos;
            pos = next;
        }
        return s.Length;
    }
}
