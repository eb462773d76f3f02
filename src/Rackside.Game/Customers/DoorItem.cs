using System.Collections;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The shop's door: swings away from the player (or slides) when used, and back when used again. People walk the
/// floor without bumping into furniture, so a closed leaf would let them through like a ghost: it swings open for
/// anyone walking up to it, and closes again behind them when the player had closed it.
/// </summary>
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

    /// <summary>How near (metres, on the floor) a walker comes before a closed leaf swings open for it.</summary>
    public float passerRadius = 2.2f;

    /// <summary>How long the way stays clear before a leaf opened for walkers closes again.</summary>
    public float passerCloseDelay = 1.5f;

    [NotCloned] private bool _openedForPassers;
    [NotCloned] private float _clearFor;

    protected override void OnEnable() => EventsManager.OnItemInteract += OnItemCrosshair;

    protected override void OnDisable() => EventsManager.OnItemInteract -= OnItemCrosshair;

    protected override void Start()
    {
        var gm = EventsManager.DoFireGetGameplayManager();
        if (gm != null && gm.pl_Manager != null) player = gm.pl_Manager.transform;
    }

    protected override void Update()
    {
        bool near = WalkerNear(out var who);
        if (!isOpened && near)
        {
            Swing(true, who);
            _openedForPassers = true;
            _clearFor = 0f;
            return;
        }
        if (!_openedForPassers) return;
        _clearFor = near ? 0f : _clearFor + Time.deltaTime;
        if (_clearFor < passerCloseDelay) return;
        _openedForPassers = false;
        Swing(false, who);
    }

    /// <summary>The nearest walker (customer, worker) on the floor within reach of the leaf.</summary>
    private bool WalkerNear(out Vector3 who)
    {
        who = default;
        var centre = LeafCentre();
        float best = passerRadius * passerRadius;
        bool found = false;
        var agents = Runtime.Current.Navigation.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a == null || !a.isActiveAndEnabled) continue;
            var p = a.transform.position;
            float dx = p.X - centre.X, dz = p.Z - centre.Z;
            float d = dx * dx + dz * dz;
            if (d > best) continue;
            best = d;
            who = p;
            found = true;
        }
        return found;
    }

    /// <summary>The middle of the closed leaf: its collider's centre in the closed pose.</summary>
    private Vector3 LeafCentre()
    {
        var col = GetComponent<BoxCollider>();
        var local = col != null ? col.center : Vector3.Zero;
        var parent = transform.parent;
        var rot = useSlide ? transform.localRotation : Quat.Euler(closeRotation);
        var pos = useSlide ? closeEndPosition : transform.localPosition;
        var inParent = pos + Vector3.Transform(local, rot);
        return parent != null ? parent.TransformPoint(inParent) : inParent;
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
        // The player's own choice: a leaf the player opens or closes is no longer the walkers' to close.
        _openedForPassers = false;
        Swing(!isOpened, player != null ? player.position : transform.position + transform.forward);
        if (touchInputObject != null) touchInputObject.SetActive(true);
    }

    /// <summary>Opens away from <paramref name="who"/> (or closes), with the door's sounds.</summary>
    private void Swing(bool open, Vector3 who)
    {
        isOpened = open;
        if (useSlide) targetPoint = isOpened ? openEndPosition : closeEndPosition;
        else if (!isOpened) targetPoint = closeRotation;
        else targetPoint = InFront(who) ? openRotationFront : openRotationBack;
        if (isOpened) Play(openSound);
        Move();
    }

    private bool InFront(Vector3 who)
    {
        var to = who - transform.position;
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
