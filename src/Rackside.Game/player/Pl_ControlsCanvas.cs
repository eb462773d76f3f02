using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The player's controls panel: crosshair, the aimed object's caption and instruction, the Interact and Throw
/// buttons and the fill ring that grows while a piece of furniture is held to be picked up.
/// </summary>
public partial class Pl_ControlsCanvas : Component
{
    public GameObject? joystick;
    public GameObject? touchPad;
    public GameObject? instruction;
    public Text? instructionText;
    public GameObject? interactButton;
    public GameObject? throwBtn;
    public Animator? crosshairAnim;
    public Text? interactionInfoTxt;

    /// <summary>The plate behind the caption, sized to the caption's text and shown only with one.</summary>
    public Image? interactionInfoPlate;
    public GameObject? crossHairFillerObj;
    public Image? crossHairFillerImg;
    public Pl_InteractionsManager? p_InteractionsManager;

    [NotCloned] private bool _wired;

    private Pl_InteractionsManager? Manager => p_InteractionsManager ??= EventsManager.GetPl_InteractionManager();

    protected internal override void Awake()
    {
        if (_wired) return;
        _wired = true;
        interactButton?.GetComponent<Button>()?.onClick.AddListener(OnInteractBtnPressed);
        throwBtn?.GetComponent<Button>()?.onClick.AddListener(EventsManager.DoFireOnItemThrowBtnPress);
    }

    protected internal override void Start()
    {
        p_InteractionsManager ??= EventsManager.GetPl_InteractionManager();
        TouchControls.Sensitivity = DB.Sensitivity;
    }

    protected internal override void OnEnable()
    {
        EventsManager.OnItemInteract += UpdateInteractionUI;
        EventsManager.OnItemPickStack += ItemPick;
        EventsManager.OnItemPickSingle += ItemPick;
        EventsManager.OnItemThrow += ItemThrow;
        EventsManager.OnUpdateSensitivity += UpdateSensitivity;
    }

    protected internal override void OnDisable()
    {
        EventsManager.OnItemInteract -= UpdateInteractionUI;
        EventsManager.OnItemPickStack -= ItemPick;
        EventsManager.OnItemPickSingle -= ItemPick;
        EventsManager.OnItemThrow -= ItemThrow;
        EventsManager.OnUpdateSensitivity -= UpdateSensitivity;
    }

    private void UpdateSensitivity(float value) => TouchControls.Sensitivity = value;

    // The on-screen Interact button uses whatever the crosshair is on, like the "Interact" action.
    private void OnInteractBtnPressed()
    {
        var detector = Manager?.GetComponent<Pl_InteractionsDetector>();
        var aimed = detector?.interactionObject;
        if (aimed is not null && aimed) aimed.Interact();
    }

    public void UpdateInteractionUI(Item? item)
    {
        var m = Manager;
        bool holding = m?.HoldsSingleItem ?? false;
        bool stackFull = m?.stack?.IsStackFull() ?? false;
        bool stackEmpty = m?.stack?.IsStackEmpty() ?? true;

        bool showInteract = false;
        if (item is PickableItem p)
        {
            if (p.clotheData is not null) showInteract = !holding && !stackFull;
            else if (p.GetComponent<FurnitureBox>() is not null || p.GetComponent<StoreItem>() is not null) showInteract = !holding && stackEmpty;
            else showInteract = true;
        }
        else if (item is ClothBox)
        {
            showInteract = !holding && !stackFull;
        }
        interactButton?.SetActive(showInteract);

        bool showInstruction = item switch
        {
            null => false,
            PickableItem or CheckoutItem or StorageItem => !stackFull,
            _ => true,
        };
        instruction?.SetActive(showInstruction && !string.IsNullOrEmpty(item!.instruction));
        if (instructionText is not null) instructionText.text = showInstruction ? item!.instruction : "";

        crosshairAnim?.Play(item is not null ? "Aim" : "NoAim", 0);
        if (interactionInfoTxt is not null) interactionInfoTxt.text = item?.infoName ?? "";
        if (interactionInfoPlate is not null && interactionInfoTxt is not null)
        {
            bool any = interactionInfoTxt.text.Length > 0;
            interactionInfoPlate.gameObject.SetActive(any);
            if (any) interactionInfoPlate.rectTransform.sizeDelta = new System.Numerics.Vector2(interactionInfoTxt.preferredWidth + 48f, 56f);
        }
    }

    public void ItemPick(PickableItem item)
    {
        if (DB.TutorialStep > 4 && item.throwable is not null) throwBtn?.SetActive(true);
    }

    public void ItemThrow(Throwable throwable)
    {
        bool product = throwable.GetComponent<ClotheData>() is not null;
        bool stackEmpty = Manager?.stack?.IsStackEmpty() ?? true;
        if (!product || stackEmpty) throwBtn?.SetActive(false);
    }

    /// <summary>The crosshair's two looks: a small dot, or a wider ring in the accent colour over something usable.</summary>
    protected internal override void LateUpdate()
    {
        // The joystick ring is for fingers: on a keyboard, mouse or pad it would only cover the desk.
        if (joystick != null && joystick.activeSelf != TouchControls.TouchLayout) joystick.SetActive(TouchControls.TouchLayout);
        if (crosshairAnim is null) return;
        var img = crosshairAnim.GetComponent<Image>();
        if (img is null) return;
        bool aim = crosshairAnim.GetCurrentAnimatorStateInfo(0).IsName("Aim");
        float size = aim ? 30f : 12f;
        img.rectTransform.sizeDelta = new System.Numerics.Vector2(size, size);
        img.cornerRadius = size * 0.5f;
        img.color = aim ? new Color(1f, 0.8f, 0.25f, 0.95f) : new Color(1f, 1f, 1f, 0.8f);
    }

    /// <summary>Hides the hold-to-pick ring and empties it.</summary>
    public void ResetFiller()
    {
        crossHairFillerObj?.SetActive(false);
        if (crossHairFillerImg is not null) crossHairFillerImg.fillAmount = 0f;
    }
}
