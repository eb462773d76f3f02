using Rackside.Engine;

namespace Rackside.Game;

/// <summary>One key of the card terminal: a digit or the decimal point.</summary>
public partial class Number : Component
{
    public CardPaymentUI? cardPaymentUI;

    /// <summary>What the key types: "0" to "9" or ".".</summary>
    public string toAdd = "";

    public Button? numberBtn;

    [NotCloned] private bool _bound;

    protected override void Start()
    {
        if (_bound || numberBtn == null) return;
        _bound = true;
        numberBtn.onClick.AddListener(OnBtnTapped);
    }

    public void OnBtnTapped()
    {
        if (cardPaymentUI == null) return;
        cardPaymentUI.UpdateValue(toAdd);
        SFX.Instance.Play(SFX.Instance.cardBtn_clip);
        if (CardPaymentUI.IsGuided) cardPaymentUI.SetTutoialBtn();
    }
}
