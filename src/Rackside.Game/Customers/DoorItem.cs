using System.Collections;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The shop's door: swings away from the player (or slides) when used, and back when used again.</summary>
public partial class DoorItem : Item
{
    public GameObject? touchInputObject;
    public bool useSlide;
    public Vector3 openEndPosition;
    public Vector3 closeEndPosition;
    public Vector3 openRotationFront = new(0f, -100f, 0f);
    public Vector3 openRotationBack = new(0f, 100f, 0f);
    public Vector3 closeRotation;
    public float moveSpeed = 5f;
    [NotCloned] public Vector3 targetPoint;
    [NotCloned] public Transform? player;
    public bool isOpened;
    public AudioClip? openSound;
    public AudioClip? closeSound;
    [NotCloned] public Coroutine? Cor_Lerp;

    protected override void OnEnable() => EventsManager.OnItemInteract += OnItemCrosshair;

    protected override void OnDisable() => EventsManager.OnItemInteract -= OnItemCrosshair;

    protected override void Start()
    {
        var gm = EventsManager.DoFireGetGameplayManager();
        if (gm != null && gm.pl_Manager != null) player = gm.pl_Manager.transform;
    }

    public void OnItemCrosshair(Item? item)
    {
        bool aimed = ReferenceEquals(item, this);
        SetHighlighter(aimed);
        if (touchInputObject != null) touchInputObject.SetActive(aimed);
    }

    public override void SetHighlighter(bool activeStatus)
    {
        if (highlighter != null) highlighter.SetHighlight(activeStatus);
    }

    public override void Interact()
    {
        isOpened = !isOpened;
        if (useSlide) targetPoint = isOpened ? openEndPosition : closeEndPosition;
        else if (!isOpened) targetPoint = closeRotation;
        else targetPoint = PlayerInFront() ? openRotationFront : openRotationBack;
        if (isOpened) Play(openSound);
        Move();
        if (touchInputObject != null) touchInputObject.SetActive(true);
    }

    private bool PlayerInFront()
    {
        if (player == null) return true;
        var to = player.position - transform.position;
        var dir = to.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(to);
        return Vector3.Dot(transform.forward, dir) > 0f;
    }

    public void Move()
    {
        if (Cor_Lerp != null) StopCoroutine(Cor_Lerp);
        Cor_Lerp = StartCoroutine(CorLerp());
    }

    private IEnumerator CorLerp()
    {
        var goal = targetPoint;
        float elapsed = 0f;
        while (elapsed < 1f)
        {
            elapsed += Time.deltaTime;
            float f = Mathf.Clamp01(MathF.Min(1f, elapsed) * moveSpeed);
            if (useSlide) transform.localPosition = Vector3.Lerp(transform.localPosition, goal, f);
            else transform.localRotation = Quat.Slerp(transform.localRotation, Quat.Euler(goal), f);
            yield return null;
        }
        if (useSlide) transform.localPosition = goal;
        else transform.localRotation = Quat.Euler(goal);
        Play(closeSound);
    }

    private void Play(AudioClip? clip)
    {
        if (clip != null) SFX.Instance.Play(clip);
    }
}
