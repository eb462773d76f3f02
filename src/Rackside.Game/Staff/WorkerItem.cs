/*
 * Links the player's aim to the hiring of one worker. While enabled it listens for the aimed item
 * and lights up when that item is itself. Interact puts the worker in its waiting state, raises
 * the event on which WorkersManager opens the panel, and starts a coroutine that glides the player
 * to playerStandPoint. The player's controller and camera are looked up once in Start, and
 * whichever is missing is left out of the glide.
 */
using System.Collections;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The applicant's use point: highlighted while aimed at; using it brings the player to stand in front of the
/// applicant, level-eyed, and opens the hiring panel.
/// </summary>
public partial class WorkerItem : Item
{
    /// <summary>How long the player takes to step in front of the applicant.</summary>
    public const float PlaceTime = 1f;

    public GameObject? touchInputObject;
    public Transform? playerStandPoint;
    [NotCloned] public WorkerAI? ai;
    [NotCloned] public Transform? p_camTrans;
    [NotCloned] public Pl_Controller? p_Controller;
    [NotCloned] public Coroutine? Cor_Placing;

    protected override void Awake() => ai = GetComponentInParent<WorkerAI>(true);

    protected override void OnEnable() => EventsManager.OnItemInteract += OnItemCrosshair;

    /// <summary>
    /// With the listener gone, no later aim change could clear the highlight or the touch prompt,
    /// so both are switched off here.
    /// </summary>
    protected override void OnDisable()
    {
        EventsManager.OnItemInteract -= OnItemCrosshair;
        SetHighlighter(false);
        SetTouchInput(false);
    }

    protected override void Start()
    {
        var manager = EventsManager.DoFireGetGameplayManager();
        var pl = manager != null ? manager.pl_Manager : null;
        p_Controller = pl != null ? pl.pl_Controller : null;
        p_camTrans = p_Controller != null ? p_Controller.cameraTransform : null;
    }

    /// <summary>
    /// A null item, sent when WorkersManager takes the controls away, matches no use point and so
    /// clears the highlight.
    /// </summary>
    public void OnItemCrosshair(Item? item)
    {
        bool aimed = ReferenceEquals(item, this);
        SetHighlighter(aimed);
        SetTouchInput(aimed);
    }

    public override void SetHighlighter(bool activeStatus)
    {
        if (highlighter != null) highlighter.SetHighlight(activeStatus);
    }

    private void SetTouchInput(bool enable)
    {
        if (touchInputObject != null) touchInputObject.SetActive(enable);
    }

    public override void Interact()
    {
        if (ai == null) return;
        // The collider stays off until SetOwnCollider(true), so the applicant cannot be used a
        // second time meanwhile.
        SetOwnCollider(false);
        SetHighlighter(false);
        SetTouchInput(false);
        ai.ActiveHiringWaitState();
        // Raised before the glide starts, because the manager's handler switches the player's own
        // movement off and the coroutine then moves the player alone.
        EventsManager.DoFireOnWorkerInteract(ai);
        var sfx = SFX.Instance;
        sfx.Play(sfx.click_clip);
        if (playerStandPoint == null) return;
        // Two glides running together would both write the player's position.
        if (Cor_Placing != null) StopCoroutine(Cor_Placing);
        Cor_Placing = StartCoroutine(PlacePlayer(playerStandPoint));
    }

    /// <summary>Lets the player aim at the applicant again (after the panel closed without a hire).</summary>
    public void SetOwnCollider(bool enable)
    {
        var col = GetComponent<Collider>();
        if (col != null) col.enabled = enable;
    }

    private IEnumerator PlacePlayer(Transform stand)
    {
        var player = p_Controller != null ? p_Controller.transform : null;
        float e = 0f;
        while (e < PlaceTime)
        {
            e += Time.deltaTime;
            // Each frame blends from the present pose, not from the starting one, so the steps
            // compound: with frames of 0.25 s, t is 0.25, 0.5, 0.75 and 1, and the distance left
            // is 75%, 37.5%, about 9% and then 0.
            float t = Math.Clamp(e / PlaceTime, 0f, 1f);
            if (player != null)
            {
                player.position = Vector3.Lerp(player.position, stand.position, t);
                player.rotation = Quat.Slerp(player.rotation, stand.rotation, t);
            }
            if (p_camTrans != null) p_camTrans.localRotation = Quat.Slerp(p_camTrans.localRotation, Quaternion.Identity, t);
            if (p_Controller != null) p_Controller.rotation += (0f - p_Controller.rotation) * t;
            // Leaves without another yield, so the exact pose below is set in the same frame as
            // the last blend.
            if (e >= PlaceTime) break;
            yield return null;
        }
        if (player != null)
        {
            player.position = stand.position;
            player.rotation = stand.rotation;
        }
        if (p_camTrans != null) p_camTrans.localRotation = Quaternion.Identity;
        if (p_Controller != null) p_Controller.rotation = 0f;
    }
}
