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
    /// <summary>The widest the aim instruction's plate grows, as built.</summary>
    public const float InstructionMaxWidth = 820f;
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

    private Pl_InteractionsManager? Manager => p_InteractionsManager = p_InteractionsManager.OrNull() ?? EventsManager.GetPl_InteractionManager();

    protected override void Awake()
    {
        if (_wired) return;
        _wired = true;
        interactButton.OrNull()?.GetComponent<Button>().OrNull()?.onClick.AddListener(OnInteractBtnPressed);
        throwBtn.OrNull()?.GetComponent<Button>().OrNull()?.onClick.AddListener(EventsManager.DoFireOnItemThrowBtnPress);
    }

    protected override void Start()
    {
        if (p_InteractionsManager == null) p_InteractionsManager = EventsManager.GetPl_InteractionManager();
        TouchControls.Sensitivity = DB.Sensitivity;
    }

    protected override void OnEnable()
    {
        EventsManager.OnItemInteract += UpdateInteractionUI;
        EventsManager.OnItemPickStack += ItemPick;
        EventsManager.OnItemPickSingle += ItemPick;
        EventsManager.OnItemThrow += ItemThrow;
        EventsManager.OnUpdateSensitivity += UpdateSensitivity;
    }

    protected override void OnDisable()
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
        var detector = Manager.OrNull()?.GetComponent<Pl_InteractionsDetector>();
        var aimed = detector.OrNull()?.interactionObject;
        if (aimed != null) aimed.Interact();
    }

    public void UpdateInteractionUI(Item? item)
    {
        var m = Manager;
        bool holding = m.OrNull()?.HoldsSingleItem ?? false;
        bool stackFull = m.OrNull()?.stack.OrNull()?.IsStackFull() ?? false;
        bool stackEmpty = m.OrNull()?.stack.OrNull()?.IsStackEmpty() ?? true;

        bool showInteract = false;
        if (item.OrNull() is PickableItem p)
        {
            if (p.clotheData != null) showInteract = !holding && !stackFull;
            else if (p.GetComponent<FurnitureBox>() != null || p.GetComponent<StoreItem>() != null) showInteract = !holding && stackEmpty;
            else showInteract = true;
        }
        else if (item.OrNull() is ClothBox)
        {
            showInteract = !holding && !stackFull;
        }
        else if (item.OrNull() is Dirt)
        {
            // A dirt spot is cleaned with the mop in hand.
            showInteract = m.OrNull()?.GetStoreItem() != null;
        }
        if (interactButton != null) interactButton.SetActive(showInteract);

        bool showInstruction = item == null ? false : item.OrNull() switch
        {
            PickableItem or CheckoutItem or StorageItem => !stackFull,
            _ => true,
        };
        if (instruction != null) instruction.SetActive(showInstruction && !string.IsNullOrEmpty(item!.instruction));
        if (instructionText != null)
        {
            instructionText.text = showInstruction ? item!.instruction : "";
            // The line's plate hugs its text, so a short instruction stays clear of the context buttons beside it.
            if (instruction != null && instructionText.text.Length > 0)
                instruction.rectTransform!.sizeDelta = new System.Numerics.Vector2(MathF.Min(InstructionMaxWidth, instructionText.preferredWidth + 56f), 58f);
        }

        if (crosshairAnim != null) crosshairAnim.Play(item != null ? "Aim" : "NoAim", 0);
        if (interactionInfoTxt != null) interactionInfoTxt.text = item.OrNull()?.infoName ?? "";
        if (interactionInfoPlate != null && interactionInfoTxt != null)
        {
            bool any = interactionInfoTxt.text.Length > 0;
            interactionInfoPlate.gameObject.SetActive(any);
            if (any) interactionInfoPlate.rectTransform.sizeDelta = new System.Numerics.Vector2(interactionInfoTxt.preferredWidth + 48f, 56f);
        }
    }

    public void ItemPick(PickableItem item)
    {
        if (DB.TutorialStep > TutorialSteps.StockFirstRack && item.throwable != null) throwBtn.OrNull()?.SetActive(true);
    }

    public void ItemThrow(Throwable throwable)
    {
        bool product = throwable.GetComponent<ClotheData>() != null;
        bool stackEmpty = Manager.OrNull()?.stack.OrNull()?.IsStackEmpty() ?? true;
        if (!product || stackEmpty) throwBtn.OrNull()?.SetActive(false);
    }

    /// <summary>The crosshair's two looks: a small dot, or a wider ring in the accent colour over something usable.</summary>
    protected override void LateUpdate()
    {
        // The joystick ring is for fingers: on a keyboard, mouse or pad it would only cover the desk.
        if (joystick != null && joystick.activeSelf != TouchControls.TouchLayout) joystick.SetActive(TouchControls.TouchLayout);
        if (crosshairAnim == null) return;
        var img = crosshairAnim.GetComponent<Image>();
        if (img == null) return;
        bool aim = crosshairAnim.GetCurrentAnimatorStateInfo(0).IsName("Aim");
        float size = aim ? 30f : 12f;
        img.rectTransform.sizeDelta = new System.Numerics.Vector2(size, size);
        img.cornerRadius = size * 0.5f;
        img.color = aim ? new Color(1f, 0.8f, 0.25f, 0.95f) : new Color(1f, 1f, 1f, 0.8f);
    }

    /// <summary>Hides the hold-to-pick ring and empties it.</summary>
    public void ResetFiller()
    {
        if (crossHairFillerObj != null) crossHairFillerObj.SetActive(false);
        if (crossHairFillerImg != null) crossHairFillerImg.fillAmount = 0f;
    }
}
