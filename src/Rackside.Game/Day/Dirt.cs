using System.Collections;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// A dirt spot on the shop floor: some marks and a few tin cans. Aimed at with the mop in hand and tapped, the mop
/// leaves the hand, sweeps the spot in four strokes while the marks fade and the cans it touches vanish, goes
/// back to its stand, and the spot is gone.
/// </summary>
public partial class Dirt : Item
{
    public GameObject? touchInputObject;
    public List<GameObject> dirtObjects = new();
    public List<SpriteRenderer> dirtSpriteObjects = new();
    public List<GameObject> tinCanObjects = new();
    public Collider? dirtHighlightCollider;
    public GameObject? taptoClean;
    public ParticleSystem? dust;
    public Transform? startPoint;
    public Transform? targetPoint1;
    public Transform? targetPoint2;
    public Transform? mop;
    public float moveDuration = 1.25f;
    public float rotationSpeed = 2.5f;
    public bool isAnimating;
    public StoreItem? item_;

    /// <summary>Cans shown on a spot, when it has that many.</summary>
    public const int TinCansShown = 3;

    /// <summary>Seconds the marks take to fade.</summary>
    public const float FadeTime = 3f;

    protected override void OnEnable()
    {
        EventsManager.OnItemInteract += OnItemCrosshair;
        // A spot shows only some of its marks, picked afresh each time it shows.
        Shuffle(dirtObjects);
        int marks = Rng.Range(0, dirtObjects.Count);
        for (int i = 0; i < dirtObjects.Count; i++)
        {
            if (dirtObjects[i] != null) dirtObjects[i].SetActive(i < marks);
        }
        Shuffle(tinCanObjects);
        for (int i = 0; i < tinCanObjects.Count; i++)
        {
            if (tinCanObjects[i] != null) tinCanObjects[i].SetActive(i < TinCansShown);
        }
    }

    protected override void OnDisable() => EventsManager.OnItemInteract -= OnItemCrosshair;

    /// <summary>Each position swapped with one drawn from itself to the end.</summary>
    internal static void Shuffle<T>(List<T> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            int j = Rng.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private static StoreItem? HeldTool()
    {
        var hands = EventsManager.GetPl_InteractionManager();
        return hands != null ? hands.GetStoreItem() : null;
    }

    public void OnItemCrosshair(Item? item)
    {
        bool aimed = ReferenceEquals(item, this) && mop == null;
        ShowHint(aimed && HeldTool() != null);
        SetHighlighter(aimed);
        if (touchInputObject != null) touchInputObject.SetActive(aimed);
    }

    private void ShowHint(bool show)
    {
        if (taptoClean == null) return;
        if (show)
        {
            var label = taptoClean.GetComponent<WorldLabel>();
            // A finger taps; on a keyboard the use key does it.
            if (label != null) label.text = TouchControls.TouchLayout ? "Tap to clean" : "Press " + TouchControls.Bindings.LabelOf(InputBindings.Interact) + " to clean";
        }
        taptoClean.SetActive(show);
    }

    public override void SetHighlighter(bool activeStatus)
    {
        if (highlighter != null) highlighter.SetHighlight(activeStatus);
    }

    public override void Interact() => AnimateIfMop();

    private void AnimateIfMop()
    {
        // Already being swept: its collider is off, but a tap target or a button could still ask.
        if (mop != null) return;
        var tool = HeldTool();
        if (tool == null || tool.GetItemType() != ItemType.Mop) return;
        item_ = tool;
        var pickable = tool.mop.OrNull() ?? tool.GetComponent<PickableItem>();
        if (pickable != null) pickable.ResetPickableItem();
        var t = tool.transform;
        t.SetParent(startPoint, false);
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        mop = t;
        if (tool.triggerTrash != null) tool.triggerTrash.enabled = true;
        Clean();
    }

    private void Clean()
    {
        if (dust != null)
        {
            dust.gameObject.SetActive(true);
            dust.Play();
        }
        isAnimating = true;
        StartCoroutine(AnimateMop());
        foreach (var sprite in dirtSpriteObjects)
        {
            if (sprite != null) StartCoroutine(FadeSpriteOut(sprite, FadeTime));
        }
        if (dirtHighlightCollider != null) dirtHighlightCollider.enabled = false;
        if (item_ != null && item_.highlightCollider != null) item_.highlightCollider.enabled = false;
        ShowHint(false);
        SetHighlighter(false);
        if (touchInputObject != null) touchInputObject.SetActive(false);
        EventsManager.DoFireOnUpdateStoreItemBtn(false);
    }

    private IEnumerator AnimateMop()
    {
        yield return MoveToPoint(targetPoint1);
        yield return MoveToPoint(startPoint);
        yield return MoveToPoint(targetPoint2);
        yield return MoveToPoint(startPoint);
        if (dust != null) dust.Stop();
        var tool = item_;
        if (tool != null)
        {
            if (tool.StandAnimation_ != null) tool.StandAnimation_.ResetLerping();
            tool.ResetToOriginalState();
        }
        mop = null;
        isAnimating = false;
        yield return new WaitForSeconds(0.1f);
        DB.MopUsedCount += 1;
        if (DB.MopUsedCount > 4) DB.MopState = 0;
        Destroy(gameObject);
    }

    private IEnumerator MoveToPoint(Transform? target)
    {
        if (mop == null || target == null) yield break;
        var startPos = mop.position;
        var startRot = mop.rotation;
        var to = target.position;
        var dir = to - startPos;
        // The mop turns to face the way it sweeps; a stroke of no length keeps it as it is.
        var targetRot = dir.LengthSquared() > 1e-10f ? Quat.LookRotation(Vector3.Normalize(dir)) : startRot;
        float elapsed = 0f;
        while (elapsed < moveDuration)
        {
            if (mop == null) yield break;
            elapsed += Time.deltaTime;
            float f = Mathf.Clamp01(elapsed / moveDuration);
            mop.position = Vector3.Lerp(startPos, to, f);
            mop.rotation = Quat.Slerp(startRot, targetRot, elapsed / moveDuration * rotationSpeed);
            // The dust rises where the mop head is.
            if (dust != null) dust.transform.position = mop.position;
            yield return null;
        }
    }

    private static IEnumerator FadeSpriteOut(SpriteRenderer sprite, float duration)
    {
        var start = sprite.color;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            if (sprite == null) yield break;
            elapsed += Time.deltaTime;
            float a = start.a * Mathf.Clamp01(1f - elapsed / duration);
            sprite.color = new Color(start.r, start.g, start.b, a);
            yield return null;
        }
        if (sprite != null) sprite.color = new Color(start.r, start.g, start.b, 0f);
    }
}
