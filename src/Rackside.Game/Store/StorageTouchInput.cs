using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// Hold-to-pick target of a furniture piece: holding the pointer on it fills the crosshair ring, and a full
/// ring uses the piece.
/// </summary>
public partial class StorageTouchInput : Component
{
    public Item? item;

    public int touchInputLayerMask = LayerMask.GetMask("TouchInput");

    /// <summary>Ring fill per second.</summary>
    public float fillSpeed = 2f;

    public GameObject? crossHairFillerObj;

    public Image? crossHairFiller;

    [NotCloned] private float _fill;

    [NotCloned] private bool _filling;

    public float fill => _fill;

    protected override void Update()
    {
        if (item == null || !Pointer.held || !PointerOnMe())
        {
            // Only the target that was filling the shared ring may clear it, or idle targets would fight over it.
            if (_filling) ResetRing();
            return;
        }
        _filling = true;
        FindRing();
        if (crossHairFillerObj) crossHairFillerObj!.SetActive(true);
        _fill += Time.deltaTime * fillSpeed;
        if (crossHairFiller) crossHairFiller!.fillAmount = _fill;
        if (_fill < 1f) return;
        gameObject.SetActive(false);
        ResetRing();
        item.Interact();
    }

    protected override void OnDisable()
    {
        if (_filling) ResetRing();
    }

    /// <summary>The ring lives on the player's controls panel, which exists once the player is placed.</summary>
    private void FindRing()
    {
        if (crossHairFillerObj != null && crossHairFiller != null) return;
        var controls = EventsManager.DoFireGetGameplayManager().OrNull()?.pl_Manager.OrNull()?.pl_UIManager.OrNull()?.controlsCanvas;
        if (controls == null) return;
        if (crossHairFillerObj == null) crossHairFillerObj = controls.crossHairFillerObj;
        if (crossHairFiller == null) crossHairFiller = controls.crossHairFillerImg;
    }

    private bool PointerOnMe()
    {
        var cam = Camera.main;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(Pointer.position);
        if (!Physics.Raycast(ray, out var hit, 10f, touchInputLayerMask, QueryTriggerInteraction.Collide)) return false;
        return hit.collider.gameObject == gameObject;
    }

    private void ResetRing()
    {
        _filling = false;
        _fill = 0f;
        if (crossHairFiller) crossHairFiller!.fillAmount = 0f;
        if (crossHairFillerObj) crossHairFillerObj!.SetActive(false);
    }
}
