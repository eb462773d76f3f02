/*
 * Mirrors the state of three services onto three panels. Refresh runs in each Update, reads
 * AdsManager, RatingPrompt and ConsentDialog, and shows or hides the matching panel. The button
 * handlers answer the service and leave the panels alone, so a panel closes once its service is no
 * longer pending. Build creates the canvas and fills the fields; Start hooks up the buttons
 * afterwards.
 */
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// Shows what the local services ask the player: the short card while a rewarded advert plays, the rating prompt
/// and, on the title screen of a first start, the question about keeping a play log.
/// </summary>
public partial class ServicePanels : Component
{
    public GameObject? adCard;
    public GameObject? ratingPanel;
    public Text? ratingText;
    public GameObject? consentPanel;
    public Button? rateButton;
    public Button? laterButton;
    public Button? allowButton;
    public Button? declineButton;

    /// <summary>On the title screen the first start asks for consent.</summary>
    public bool askConsent;

    protected override void Start()
    {
        if (rateButton != null) rateButton.onClick.AddListener(Rate);
        if (laterButton != null) laterButton.onClick.AddListener(CloseRating);
        if (allowButton != null) allowButton.onClick.AddListener(() => AnswerConsent(true));
        if (declineButton != null) declineButton.onClick.AddListener(() => AnswerConsent(false));
        // Comes before the first Refresh, so a question raised here shows at once and not an
        // Update later.
        if (askConsent) ConsentDialog.RequestOnFirstStart();
        Refresh();
    }

    /// <summary>
    /// The services are polled, so this object has to stay active. That is why Build hides the
    /// three panels but not the root.
    /// </summary>
    protected override void Update() => Refresh();

    private void Refresh()
    {
        Show(adCard, AdsManager.IsCardVisible);
        // The text is brought up to date before the panel is shown. Comparing first avoids
        // assigning the same text in every Update.
        if (ratingText != null && RatingPrompt.IsPending && ratingText.text != RatingPrompt.Text) ratingText.text = RatingPrompt.Text;
        Show(ratingPanel, RatingPrompt.IsPending);
        Show(consentPanel, ConsentDialog.IsPending);
    }

    /// <summary>
    /// Acts only on a change, since it is called for each panel in every Update: a panel already in
    /// the wanted state is left alone, and a missing one is skipped.
    /// </summary>
    private static void Show(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }

    private void Rate()
    {
        RatingPrompt.Rate();
        SFX.Instance.Play(SFX.Instance.click_clip);
    }

    private void CloseRating()
    {
        // Only the prompt is dismissed here; the panel goes away in the next Refresh, when
        // IsPending is false.
        RatingPrompt.Dismiss();
        SFX.Instance.Play(SFX.Instance.click_clip);
    }

    private void AnswerConsent(bool agree)
    {
        ConsentDialog.Answer(agree);
        // Preferences are written right after the answer, without waiting for a later save such as
        // the one on quitting.
        PlayerPrefs.Save();
        SFX.Instance.Play(SFX.Instance.click_clip);
    }

    /// <summary>The overlay canvas with the three panels, hidden until asked for.</summary>
    public static GameObject Build(bool askConsent)
    {
        var root = UiKit.Canvas("ServicePanels", 400);
        var sp = root.AddComponent<ServicePanels>();
        // Must be set before Start runs, because Start reads it once to decide whether to raise
        // the question.
        sp.askConsent = askConsent;

        var card = UiKit.Panel(root.transform, "AdCard", Theme.Ink, 24f);
        card.rectTransform.At(0.5f, 0.5f, 760, 300);
        var cardTitle = UiKit.Label(card.transform, "Title", "Thanks for watching!", 52, Theme.Paper, TextAnchor.MiddleCenter, true);
        cardTitle.rectTransform.At(0.5f, 1f, 700, 90, 0, -50);
        var cardText = UiKit.Label(card.transform, "Text", "Your reward is on its way.", 36, Theme.Muted);
        cardText.rectTransform.At(0.5f, 0f, 700, 90, 0, 70);
        sp.adCard = card.gameObject;

        var rating = UiKit.Panel(root.transform, "RatingPanel", Theme.PanelLight, 24f);
        rating.rectTransform.At(0.5f, 0.5f, 820, 360);
        var rTitle = UiKit.Label(rating.transform, "Title", "Enjoying Rackside?", 50, Theme.Ink, TextAnchor.MiddleCenter, true);
        rTitle.rectTransform.At(0.5f, 1f, 760, 90, 0, -45);
        // DeliveryText is only the starting text. Refresh replaces it when the pending prompt
        // carries another one.
        var rText = UiKit.Label(rating.transform, "RatingText", RatingPrompt.DeliveryText, 32, Theme.Ink);
        rText.rectTransform.At(0.5f, 0.5f, 720, 110, 0, 20);
        sp.ratingText = rText;
        sp.rateButton = UiKit.Button(rating.transform, "RateButton", "Sure!", Theme.Good, 36);
        // The two buttons are 260 wide and centred at 150 and -150, so they span 20 to 280 and
        // -280 to -20, with a gap of 40 between them.
        sp.rateButton.rectTransform.At(0.5f, 0f, 260, 84, 150, 40);
        // Esc answers "Later", and the prompt frees the cursor: it comes up mid-play, when the mouse turns the view.
        sp.laterButton = UiKit.Button(rating.transform, "LaterButton", "Later", Theme.Muted, 36, "Esc");
        sp.laterButton.rectTransform.At(0.5f, 0f, 260, 84, -150, 40);
        // Goes on the rating panel and not on the root, which stays active and would count as an
        // open panel all the time.
        rating.gameObject.AddComponent<ModalPanel>();
        sp.ratingPanel = rating.gameObject;

        // The blocker and the card are both children of this full-size panel, so the single
        // SetActive in Refresh switches them together.
        var consent = UiKit.Rect(root.transform, "ConsentPanel");
        consent.Fill();
        UiKit.Blocker(consent, 0.5f);
        var cCard = UiKit.Panel(consent, "Card", Theme.PanelLight, 24f);
        cCard.rectTransform.At(0.5f, 0.5f, 940, 460);
        var cTitle = UiKit.Label(cCard.transform, "Title", "Keep a play log?", 50, Theme.Ink, TextAnchor.MiddleCenter, true);
        cTitle.rectTransform.At(0.5f, 1f, 880, 90, 0, -45);
        var cText = UiKit.Label(cCard.transform, "Text",
            "Rackside can write the names of game events (a day started, a level reached) to a log file in its data folder, to help balance the game. Nothing leaves this computer.",
            32, Theme.Ink);
        cText.rectTransform.At(0.5f, 0.5f, 840, 190, 0, 20);
        sp.allowButton = UiKit.Button(cCard.transform, "AllowButton", "Keep a log", Theme.Good, 36);
        sp.allowButton.rectTransform.At(0.5f, 0f, 300, 84, 170, 40);
        sp.declineButton = UiKit.Button(cCard.transform, "DeclineButton", "No thanks", Theme.Muted, 36);
        sp.declineButton.rectTransform.At(0.5f, 0f, 300, 84, -170, 40);
        sp.consentPanel = consent.gameObject;

        card.gameObject.SetActive(false);
        // Switching this panel off also takes its ModalPanel out of the open list, so AnyOpen does
        // not stay true because of a prompt nobody has asked for.
        rating.gameObject.SetActive(false);
        consent.gameObject.SetActive(false);
        return root;
    }
}
