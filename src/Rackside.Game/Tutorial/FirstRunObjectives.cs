using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// Until the guided first day exists, a new player is told what to do next in one short line at the top left,
/// which follows the first steps (the box on the pavement, the rack, the laptop) and never stops play. The line can
/// be hidden with its key or its cross; once hidden, or once the steps are done, it stays away.
/// </summary>
public partial class FirstRunObjectives : Component
{
    public const string TemplatePath = "Gameplay/UI/FirstRunObjectives";

    /// <summary>Steps done so far, kept with the progress; <see cref="Finished"/> when done or hidden.</summary>
    public const string ProgressKey = "FirstRunObjective";
    public const int Finished = 99;

    public static readonly string[] Steps =
    [
        "Take the clothes out of the box on the pavement outside",
        "Carry them in and hang them on the rack",
        "Order more stock on the laptop by the counter",
    ];

    public const string AllDone = "Well done! Turn the sign to Open and serve your customers at the till";

    public GameObject? line;
    public Text? stepText;
    public Text? countText;
    public Button? hideButton;

    [NotCloned] private float _doneShownFor = -1f;

    public static int Progress
    {
        get => PlayerPrefs.GetInt(ProgressKey, 0);
        private set => PlayerPrefs.SetInt(ProgressKey, value);
    }

    protected override void Start()
    {
        if (hideButton != null) hideButton.onClick.AddListener(Hide);
        Show();
    }

    public void Hide()
    {
        Progress = Finished;
        Show();
    }

    protected override void Update()
    {
        if (TouchControls.GetActionDown(GameControls.Help)) ControlsTableUI.ToggleOverlay();
        int step = Progress;
        if (step >= Finished) return;
        if (TouchControls.GetActionDown(GameControls.HideTips))
        {
            Hide();
            return;
        }
        if (step >= Steps.Length)
        {
            // The closing line shows a few seconds, then the objectives are over for good.
            _doneShownFor += Time.unscaledDeltaTime;
            if (_doneShownFor > 8f) Hide();
            return;
        }
        if (!StepDone(step)) return;
        Progress = step + 1;
        if (Progress >= Steps.Length) _doneShownFor = 0f;
        SFX.Instance.Play(SFX.Instance.completion_clip);
        Show();
    }

    /// <summary>Whether the player has done what a step asks, read from the world as it stands.</summary>
    private static bool StepDone(int step)
    {
        switch (step)
        {
            case 0:
                {
                    var hands = EventsManager.GetPl_InteractionManager();
                    return hands != null && (hands.HoldsSingleItem || (hands.stack != null && !hands.stack.IsStackEmpty()));
                }
            case 1:
                {
                    // The first product on a rack gives its kind a selling price (kept in the progress store).
                    var products = Rackside.Game.Content.Catalog.Default.Products;
                    // Indexed, so the check every frame allocates nothing.
                    for (int i = 0; i < products.Count; i++)
                    {
                        if (DB.IsBasePriceAlreadyAssigned((ClotheDataType)products[i].Id)) return true;
                    }
                    return false;
                }
            default:
                return DB.FirstDelivery == 1;
        }
    }

    private void Show()
    {
        int step = Progress;
        bool visible = step < Finished;
        if (line != null) line.SetActive(visible);
        if (!visible) return;
        if (stepText != null) stepText.text = step < Steps.Length ? Steps[step] : AllDone;
        if (countText != null) countText.text = step < Steps.Length ? "Next " + (step + 1) + "/" + Steps.Length : "Done";
    }
}
