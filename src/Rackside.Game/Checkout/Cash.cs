using Rackside.Engine;

namespace Rackside.Game;

/// <summary>One denomination button of the cash screen: each press hands one note or coin of its value back.</summary>
public partial class Cash : Component
{
    public Button? Cashbtn;

    /// <summary>The denomination in dollars.</summary>
    public float Amount;

    /// <summary>Index of its picture in the change generator's note or coin pictures.</summary>
    public int id;

    /// <summary>A note (true) or a coin (false).</summary>
    public bool isCash;

    public CashPaymentUI? cashPaymentUI;

    [NotCloned] private bool _bound;

    protected override void Start()
    {
        if (_bound || Cashbtn == null) return;
        _bound = true;
        Cashbtn.onClick.AddListener(onAddCash);
    }

    public void onAddCash()
    {
        if (cashPaymentUI == null) return;
        cashPaymentUI.AddCash(Amount);
        EventsManager.DoFireOnCashReturned(isCash, id);
        SFX.Instance.Play(isCash ? SFX.Instance.cashBtn_clip : SFX.Instance.coinBtn_clip);
        var pulse = cashPaymentUI.PulseOf(this);
        if (CashPaymentUI.IsGuided && pulse != null && pulse.glow != null)
        {
            var c = pulse.glow.color;
            pulse.glow.color = new Color(c.r, c.g, c.b, 0f);
        }
    }
}
