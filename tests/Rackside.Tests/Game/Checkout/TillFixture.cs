using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Checkout;

/// <summary>
/// A world with the register and the general panel spawned in an empty scene. Tests play the counter's part by
/// raising the hub events it raises (scans, the payment handed over) and press the panels' buttons as a player.
/// Errors logged while it runs are collected and fail the test through <see cref="AssertNoErrors"/>.
/// </summary>
internal sealed class TillFixture : IDisposable
{
    public const string SceneName = "TillTest";

    private readonly Action<LogLevel, string> _sink;

    public GameHost Host { get; }
    public MonitorUI Monitor { get; }
    public CashGenerator Generator { get; }
    public GameplayCanvasManager Panel { get; }
    public CashPaymentUI CashScreen => Panel.cashPaymentUI!;
    public CardPaymentUI Terminal => Panel.cardPaymentUI!;

    public List<string> Errors { get; } = new();
    public List<string> Instructions { get; } = new();
    public List<(float From, float To)> BarMoves { get; } = new();
    public int PaymentsCompleted { get; private set; }

    public TillFixture(int seed = 1, float cash = 200f, bool guided = false)
    {
        Host = TestWorld.Game(seed, "", null);
        _sink = (level, message) =>
        {
            if (level >= LogLevel.Error) Errors.Add(message);
        };
        Log.AddSink(_sink);
        SceneManager.Register(SceneName, () => { });
        Host.Runtime.LoadSceneNow(SceneName);
        Screen.Reset();
        DB.Cash = cash;
        DB.StoreLevel = 1;
        DB.TutorialStep = 17;
        DB.Cash_PaymentTutorial = guided ? 0 : 1;
        DB.Card_PaymentTutorial = guided ? 0 : 1;
        var register = Resources.Spawn(TillTemplates.RegisterPath)!;
        Monitor = register.GetComponent<MonitorUI>()!;
        Generator = register.GetComponent<CashGenerator>()!;
        Panel = Resources.Spawn("Gameplay/UI/GenericCanvas")!.GetComponent<GameplayCanvasManager>()!;
        EventsManager.OnUpdateInstruction += Instructions.Add;
        EventsManager.OnUpdateStoreLevelBar += OnBar;
        EventsManager.OnPaymentComplete += OnPaid;
        Step();
    }

    private void OnBar(float from, float to) => BarMoves.Add((from, to));

    private void OnPaid() => PaymentsCompleted++;

    public void Step(int frames = 1) => Host.Steps(frames);

    /// <summary>Scans products at these prices, as the counter does.</summary>
    public void Scan(params float[] prices)
    {
        foreach (var p in prices) EventsManager.DOFireOnProductScanned(p);
    }

    /// <summary>Seeds the random source so the customer's next cash draw hands over <paramref name="multiple"/> times the bill.</summary>
    public static void NextMultiple(int multiple)
    {
        for (int seed = 0; seed < 10_000; seed++)
        {
            Rng.Seed(seed);
            if (Rng.Range(1, 6) != multiple) continue;
            Rng.Seed(seed);
            return;
        }
        throw new InvalidOperationException("No seed gives " + multiple);
    }

    /// <summary>The customer hands over cash for a bill, paying <paramref name="multiple"/> times it; the screen starts.</summary>
    public void PayCash(float bill, int multiple)
    {
        Scan(bill);
        NextMultiple(multiple);
        EventsManager.DOFireOnPaymentRecieved(PaymentMethod.Cash);
        Step();
    }

    public void PayCard(float bill)
    {
        Scan(bill);
        EventsManager.DOFireOnPaymentRecieved(PaymentMethod.Card);
        Step();
    }

    /// <summary>The denomination buttons by their names, largest first.</summary>
    public static readonly (string Button, float Value)[] Denominations =
    [
        ("Cash50", 50f), ("Cash20", 20f), ("Cash10", 10f), ("Cash5", 5f), ("Cash1", 1f),
        ("Coin50", 0.5f), ("Coin25", 0.25f), ("Coin10", 0.1f), ("Coin5", 0.05f), ("Coin1", 0.01f),
    ];

    /// <summary>Hands back an amount note by note and coin by coin, largest first, clicking the buttons.</summary>
    public int HandBack(decimal amount)
    {
        int presses = 0;
        foreach (var (button, value) in Denominations)
        {
            var v = (decimal)value;
            v = Math.Round(v, 2);
            while (amount >= v)
            {
                UiAutomation.Click(button);
                amount -= v;
                presses++;
            }
        }
        return presses;
    }

    /// <summary>Types on the terminal's keys as the player would.</summary>
    public void Type(string text)
    {
        foreach (char ch in text) UiAutomation.Click(ch == '.' ? "Key_Point" : "Key_" + ch);
    }

    /// <summary>The names of the denomination buttons that can be pressed now.</summary>
    public List<string> PressableDenominations()
        => Denominations.Where(d => UiAutomation.IsInteractable(d.Button)).Select(d => d.Button).ToList();

    public void AssertNoErrors() => Xunit.Assert.True(Errors.Count == 0, "Errors logged: " + string.Join(" | ", Errors));

    public void Dispose()
    {
        EventsManager.OnUpdateInstruction -= Instructions.Add;
        EventsManager.OnUpdateStoreLevelBar -= OnBar;
        EventsManager.OnPaymentComplete -= OnPaid;
        Log.RemoveSink(_sink);
        Host.Dispose();
    }
}
