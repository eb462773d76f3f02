using System.Collections;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The shop's waste bin. An empty product box that lands in it is swallowed: it sinks and shrinks into the bin and
/// the spawner forgets it. A box with goods still in it, a furniture box or a loose product is left where it lands.
/// The bin is never offered for tapping.
/// </summary>
public partial class TrashCanItem : Item
{
    public GameObject? touchInputObject;
    public Transform? eatenBoxPoint;
    [NotCloned] public Pl_InteractionsManager? p_InteractionsManager;
    [NotCloned] public Coroutine? Cor_Eating;

    // Boxes on their way down, so one that touches the trigger twice is swallowed once.
    [NotCloned] private List<ClothBox> _eating = new(4);

    /// <summary>Within this of the point inside the bin a box counts as gone.</summary>
    public const float EatenDistance = 0.05f;

    protected override void OnEnable() => EventsManager.OnItemInteract += OnItemCrosshair;

    protected override void OnDisable() => EventsManager.OnItemInteract -= OnItemCrosshair;

    protected override void Awake() => _eating ??= new List<ClothBox>(4);

    protected override void Start()
    {
        var gm = EventsManager.DoFireGetGameplayManager();
        if (gm != null && gm.pl_Manager != null) p_InteractionsManager = gm.pl_Manager.GetComponent<Pl_InteractionsManager>();
        if (p_InteractionsManager == null) p_InteractionsManager = EventsManager.GetPl_InteractionManager();
    }

    private void OnItemCrosshair(Item? item)
    {
        if (p_InteractionsManager == null) return;
        SetHighlighter(false);
        if (touchInputObject != null) touchInputObject.SetActive(false);
    }

    public override void SetHighlighter(bool activeStatus)
    {
        if (highlighter != null) highlighter.SetHighlight(activeStatus);
    }

    public override void Interact() => EatBox(null);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        // Product boxes carry their box component on the object of their own collider.
        var box = other.GetComponent<ClothBox>();
        if (box != null) EatBox(box);
    }

    /// <summary>Swallows a product box with nothing left in any slot; anything else is left alone.</summary>
    public void EatBox(ClothBox? box)
    {
        if (box == null || _eating.Contains(box)) return;
        var content = box.spawner != null ? box.spawner : box.GetComponentInChildren<ClothSpawner>(true);
        if (content == null || !content.IsCrateEmpty()) return;
        _eating.Add(box);
        // A last take's pending removal is ours now: the box goes once it is down in the bin.
        box.StopAllCoroutines();
        var thrown = box.GetComponent<Throwable>();
        if (thrown != null) EventsManager.DoFireOnItemThrow(thrown);
        var col = box.GetComponent<Collider>();
        if (col != null) col.enabled = false;
        var rb = box.GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
            rb.isKinematic = true;
        }
        box.transform.SetParent(eatenBoxPoint != null ? eatenBoxPoint : transform, true);
        // Each box sinks on its own: a second one landing does not leave the first half-way down.
        Cor_Eating = StartCoroutine(CorEating(box));
        SFX.Instance.Play(SFX.Instance.trash_clip);
    }

    private IEnumerator CorEating(ClothBox box)
    {
        var point = eatenBoxPoint != null ? eatenBoxPoint : transform;
        float t = 0f;
        float distance = 50f;
        while (distance > EatenDistance && box != null)
        {
            t += Time.deltaTime;
            float f = MathF.Min(t, 1f);
            var tr = box.transform;
            tr.localPosition = Vector3.Lerp(tr.localPosition, Vector3.Zero, f);
            tr.localRotation = Quat.Slerp(tr.localRotation, Quaternion.Identity, MathF.Min(t, 1f));
            tr.localScale = Vector3.Lerp(tr.localScale, Vector3.Zero, f);
            distance = Vector3.Distance(tr.position, point.position);
            yield return null;
        }
        _eating.Remove(box!);
        if (box == null) yield break;
        box.transform.localPosition = Vector3.Zero;
        box.transform.localRotation = Quaternion.Identity;
        box.transform.localScale = Vector3.Zero;
        box.gameObject.SetActive(false);
        EventsManager.DOFireOnDestroyBox(box);
    }
}
