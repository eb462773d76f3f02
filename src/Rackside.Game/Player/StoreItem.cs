using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The mop: a tool carried in the hand and put back on its stand.</summary>
public partial class StoreItem : Component
{
    public Transform? Parent;
    public ItemType type = ItemType.Mop;
    public Vector3 StartPos;
    public Vector3 StartRotation;
    public GameObject? particle;
    public Collider? highlightCollider;

    /// <summary>The stand's moving part, put back at rest with the mop.</summary>
    public StandAnimation? StandAnimation_;
    public Collider? triggerTrash;
    public PickableItem? mop;

    protected override void Awake() => mop = mop.OrNull() ?? GetComponent<PickableItem>();

    protected override void Start() => mop = mop.OrNull() ?? GetComponent<PickableItem>();

    protected override void OnEnable() => EventsManager.OnHighlightMop += HighlightMop;

    protected override void OnDisable() => EventsManager.OnHighlightMop -= HighlightMop;

    public ItemType GetItemType() => type;

    /// <summary>Back on the stand in its resting pose, ready to be aimed at again.</summary>
    public void ResetToOriginalState()
    {
        if (highlightCollider != null) highlightCollider.enabled = true;
        transform.SetParent(Parent, false);
        transform.localPosition = StartPos;
        transform.localEulerAngles = StartRotation;
        transform.localScale = Vector3.One;
        if (triggerTrash != null) triggerTrash.enabled = false;
    }

    /// <summary>The mop hint is shown until the player has seen it once while there was dirt to clean.</summary>
    public void HighlightMop(bool value)
    {
        if (DB.MopHighlighterShown == 1f) return;
        if (mop != null) mop.SetHud(value);
        if (!value && EventsManager.DOFireIsThereTrashDirt()) DB.MopHighlighterShown = 1f;
    }
}
