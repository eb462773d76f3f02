using System.Collections;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The red marker over a thief's head. Aimed at, it lights up and offers its tap target; used, it knocks the thief
/// down (he drops the goods) and holds the player still for the swing of the bat.
/// </summary>
public partial class ThiefItem : Item
{
    /// <summary>How long the swing holds the player still.</summary>
    public const float FreezeTime = 2f;

    public Highlighter[] highlighters = Array.Empty<Highlighter>();
    public GameObject? touchInputObject;
    [NotCloned] public CustomerAI? ai;
    [NotCloned] public GameplayManager? manager;
    [NotCloned] public Pl_Controller? p_Controller;
    [NotCloned] public Coroutine? Cor_Lerp;

    // Whether this swing took the controls away, so only this swing gives them back.
    [NotCloned] private bool _froze;

    protected override void OnEnable() => EventsManager.OnItemInteract += OnItemCrosshair;

    protected override void OnDisable()
    {
        EventsManager.OnItemInteract -= OnItemCrosshair;
        SetInteraction(false);
        // Hidden mid-swing (the day closed, the scene went): the player is never left frozen.
        if (_froze) GiveBackControls();
    }

    protected override void Start() => FindOwners();

    private void FindOwners()
    {
        if (ai == null) ai = GetComponentInParent<CustomerAI>();
        if (manager == null) manager = EventsManager.DoFireGetGameplayManager();
        if (p_Controller == null && manager != null && manager.pl_Manager != null) p_Controller = manager.pl_Manager.GetComponent<Pl_Controller>();
    }

    private void OnItemCrosshair(Item? item) => SetInteraction(ReferenceEquals(item, this));

    private void SetInteraction(bool aimed)
    {
        SetHighlighter(aimed);
        SetTouchInput(aimed);
    }

    public void SetTouchInput(bool enable)
    {
        if (touchInputObject != null) touchInputObject.SetActive(enable);
    }

    public override void SetHud(bool enable)
    {
        if (hudElement != null) hudElement.SetActive(enable);
    }

    public override void SetHighlighter(bool activeStatus)
    {
        foreach (var h in highlighters)
        {
            if (h != null) h.SetHighlight(activeStatus);
        }
    }

    public override void Interact()
    {
        FindOwners();
        var col = GetComponent<Collider>();
        // Once down, the thief is not hit again while he falls.
        if (col != null && !col.enabled) return;
        if (col != null) col.enabled = false;
        SetInteraction(false);
        if (ai != null) ai.ActiveFallingState();
        if (Cor_Lerp != null) StopCoroutine(Cor_Lerp);
        Cor_Lerp = StartCoroutine(CorLerp());
        SFX.Instance.Play(SFX.Instance.click_clip);
    }

    private IEnumerator CorLerp()
    {
        var player = p_Controller;
        // Someone else holding the controls (the till, a worker's panel) keeps them: the swing only pauses walking.
        if (player != null && player.isControllable && !_froze)
        {
            player.isControllable = false;
            _froze = true;
        }
        yield return new WaitForSeconds(FreezeTime);
        GiveBackControls();
        var col = GetComponent<Collider>();
        if (col != null) col.enabled = true;
        Cor_Lerp = null;
        gameObject.SetActive(false);
    }

    private void GiveBackControls()
    {
        _froze = false;
        var player = p_Controller;
        // The till or a panel took the controls during the swing: theirs to give back.
        if (player != null && (player.controller == null || player.controller.enabled)) player.isControllable = true;
    }
}
