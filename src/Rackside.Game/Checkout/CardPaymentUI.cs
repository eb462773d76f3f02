using System.Globalization;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The card terminal: the player keys in the amount to charge and confirms. Anything from nothing up to the bill
/// is charged and earned; more than the bill, or something that is not a number, is refused. The first card
/// payment of a game is guided key by key.
/// </summary>
public partial class CardPaymentUI : Component
{
    public const string WrongInputMessage = "Wrong input Value!";

    public Button? OkayBtn;
    public Button? RemoveBtn;

    /// <summary>"$" followed by what has been typed.</summary>
    public Text? totalText;

    /// <summary>Every key of the terminal; the confirm key is the last.</summary>
    public Button[] btns = [];

    /// <summary>The attention animation of each key, in the order of <see cref="btns"/>.</summary>
    public ButtonPulse[] btnAnimators = [];

    /// <summary>The bill with two decimals and a point, whatever the player's number format.</summary>
    public string requiredValue = "";

    public string currentValue = "";

    /// <summary>Guided mode: the index of the next character of the bill to type.</summary>
    public int digitCount;

    [NotCloned] private bool _bound;

    public static bool IsGuided => DB.Card_PaymentTutorial == 0;

    protected override void OnEnable()
    {
        EventsManager.OnCompareValueSet += SetCompareValue;
        ShowTyped();
    }

    protected override void OnDisable()
    {
        EventsManager.OnCompareValueSet -= SetCompareValue;
        digitCount = 0;
        if (!IsGuided) return;
        for (int i = 0; i < btns.Length; i++) SetKey(i, true, false);
        DB.Card_PaymentTutorial = 1;
    }

    protected override void Start()
    {
        if (!_bound)
        {
            _bound = true;
            if (OkayBtn != null) OkayBtn.onClick.AddListener(OnOkayBtnTapped);
            if (RemoveBtn != null) RemoveBtn.onClick.AddListener(OnRemoveBtnTapped);
        }
        if (IsGuided) SetTutoialBtn();
    }

    public void SetCompareValue(float value)
    {
        requiredValue = string.Format(CultureInfo.CurrentCulture, "{0:F2}", value);
        // A player whose numbers use a decimal comma still types the bill with the terminal's point.
        if (requiredValue.Contains(',')) requiredValue = requiredValue.Replace(',', '.');
    }

    /// <summary>Types one character; a second point is ignored.</summary>
    public void UpdateValue(string s)
    {
        if (s == "." && currentValue.Contains('.')) return;
        currentValue += s;
        ShowTyped();
    }

    public void OnRemoveBtnTapped()
    {
        if (currentValue.Length > 0) currentValue = currentValue[..^1];
        ShowTyped();
    }

    public void OnOkayBtnTapped()
    {
        if (TryParse(requiredValue, out float required) && TryParse(currentValue, out float typed) && typed <= required)
        {
            gameObject.SetActive(false);
            currentValue = "";
            requiredValue = "";
            ShowTyped();
            // Booked to the cent, so thousands of payments never leave the balance a fraction off.
            DB.Cash = MonitorUI.RoundToCents(DB.Cash + typed);
            DB.TotalIncome = MonitorUI.RoundToCents(DB.TotalIncome + typed);
            EventsManager.DoFireOnPaymentComplete();
            return;
        }
        EventsManager.DOFireUpdateInstruction(WrongInputMessage);
        EventsManager.DOFireEnableInstruction(true);
        SFX.Instance.Play(SFX.Instance.warn_clip);
    }

    /// <summary>A number written with a point, whatever the player's own number format.</summary>
    public static bool TryParse(string text, out float value)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>Guided mode: only the key of the bill's next character can be pressed, then only the confirm key.</summary>
    public void SetTutoialBtn()
    {
        if (TryParse(requiredValue, out float required) && TryParse(currentValue, out float typed) && typed == required)
        {
            for (int i = 0; i < btns.Length; i++) SetKey(i, false, false);
            if (btns.Length > 0) SetKey(btns.Length - 1, true, true);
            return;
        }
        string next = digitCount < requiredValue.Length ? requiredValue[digitCount].ToString() : "";
        for (int i = 0; i < btns.Length; i++)
        {
            var key = btns[i];
            var number = key != null ? key.GetComponent<Number>() : null;
            bool wanted = number != null && next.Length > 0 && number.toAdd == next;
            SetKey(i, wanted, wanted);
        }
        digitCount += 1;
    }

    private void SetKey(int i, bool interactable, bool pulse)
    {
        var key = btns[i];
        if (key != null) key.interactable = interactable;
        var anim = i < btnAnimators.Length ? btnAnimators[i] : null;
        if (anim == null) return;
        if (pulse) anim.Play();
        else anim.Stop();
        if (anim.glow != null) anim.glow.color = Color.white;
    }

    private void ShowTyped()
    {
        if (totalText != null) totalText.text = "$" + currentValue;
    }
}
