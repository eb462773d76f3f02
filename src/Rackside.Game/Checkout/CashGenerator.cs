using System.Collections;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// Lays the change on the counter: every note or coin the player hands back comes out of the till drawer and
/// slides to a random spot in the note or coin area, flat at a random heading. Taking the change back, or the
/// end of the payment, clears it away.
/// </summary>
public partial class CashGenerator : Component
{
    public Vector3 cashArea = new(0.3f, 0f, 0.16f);
    public Vector3 coinArea = new(0.16f, 0f, 0.1f);
    public Transform? cashCenter;
    public Transform? coinCenter;
    public Transform? spawnPoint;
    public string cashResPath = TemplatePaths.Cash;
    public string coinResPath = TemplatePaths.Coin;
    public Sprite[] cashSprites = [];
    public Sprite[] coinSprites = [];

    /// <summary>The notes and coins on the counter for the current payment.</summary>
    public List<GameObject> change = new();

    // What each piece of the change is and the slide moving it, in the order of <see cref="change"/>.
    [NotCloned] private List<(bool IsCash, Coroutine? Slide)> _laid = new();

    // Cleared change, hidden under the till for the next payment: every payment hands back notes and coins, and
    // copying and destroying them each time would make every sale allocate. No more are kept than one payment's
    // change, so they never pile up.
    [NotCloned] private List<GameObject> _spareNotes = new();
    [NotCloned] private List<GameObject> _spareCoins = new();

    protected override void Awake()
    {
        _laid ??= new List<(bool IsCash, Coroutine? Slide)>();
        _spareNotes ??= new List<GameObject>();
        _spareCoins ??= new List<GameObject>();
    }

    public const float SlideSeconds = 1.5f;

    protected override void Start()
    {
        // Behind the title screen nobody pays; in the shop the pictures are ready before the first customer is.
        if (!GameScenes.OnTitleScreen(gameObject)) EnsureSprites();
    }

    /// <summary>Paints (once, shared by every till) the notes' and coins' pictures this till has not got yet.</summary>
    public void EnsureSprites()
    {
        if (cashSprites.Length == 0) cashSprites = MoneyArt.Notes();
        if (coinSprites.Length == 0) coinSprites = MoneyArt.Coins();
    }

    protected override void OnEnable()
    {
        EventsManager.OnCashReturned += ReturnCash;
        EventsManager.OnCashReturnedReset += ReturnedCashReset;
        EventsManager.OnPaymentComplete += ReturnedCashReset;
    }

    protected override void OnDisable()
    {
        EventsManager.OnCashReturned -= ReturnCash;
        EventsManager.OnCashReturnedReset -= ReturnedCashReset;
        EventsManager.OnPaymentComplete -= ReturnedCashReset;
    }

    public void ReturnCash(bool isCash, int index)
    {
        var template = Resources.Load(isCash ? cashResPath : coinResPath);
        if (template == null) return;
        var from = spawnPoint != null ? spawnPoint : transform;
        var money = (isCash ? _spareNotes : _spareCoins).PopLive();
        if (money == null) money = EngineObject.Instantiate(template, from.position, from.rotation, transform);
        else
        {
            money.transform.SetPositionAndRotation(from.position, from.rotation);
            money.SetActive(true);
        }
        EnsureSprites();
        var sprites = isCash ? cashSprites : coinSprites;
        var picture = money.GetComponentInChildren<SpriteRenderer>();
        if (picture != null)
        {
            if (index >= 0 && index < sprites.Length) picture.sprite = sprites[index];
            else
            {
                // The template's own picture, as a fresh copy would show, not the last payment's.
                var blank = template.GetComponentInChildren<SpriteRenderer>(true);
                picture.sprite = blank != null ? blank.sprite : null;
                Log.Warn("No picture " + index + " for a " + (isCash ? "note" : "coin") + " of the till");
            }
        }
        var center = isCash ? cashCenter : coinCenter;
        var area = isCash ? cashArea : coinArea;
        var origin = center != null ? center.position : transform.position;
        var target = origin + new Vector3(
            Rng.Range(-area.X * 0.5f, area.X * 0.5f),
            Rng.Range(-area.Y * 0.5f, area.Y * 0.5f),
            Rng.Range(-area.Z * 0.5f, area.Z * 0.5f));
        // Each later piece lies a hair higher, so a pile never flickers where two overlap.
        target.Y += 0.0015f * change.Count;
        var rotation = Quat.Euler(90f, 0f, Rng.Range(0f, 360f));
        change.Add(money);
        _laid.Add((isCash, StartCoroutine(CorSlide(money.transform, target, rotation))));
    }


    private static IEnumerator CorSlide(Transform money, Vector3 target, Quaternion rotation)
    {
        float elapsed = 0f;
        while (money != null)
        {
            elapsed += Time.deltaTime;
            if (elapsed >= SlideSeconds)
            {
                money.position = target;
                money.rotation = rotation;
                yield break;
            }
            float f = Mathf.Clamp01(elapsed / SlideSeconds);
            money.position = Vector3.Lerp(money.position, target, f);
            money.rotation = Quat.Slerp(money.rotation, rotation, f);
            yield return null;
        }
    }

    /// <summary>Clears the change off the counter.</summary>
    public void ReturnedCashReset()
    {
        for (int i = 0; i < change.Count; i++)
        {
            var money = change[i];
            bool laidHere = i < _laid.Count;
            // A piece taken up mid-slide must not be moved by that slide once it is laid again.
            if (laidHere && _laid[i].Slide is { } slide) StopCoroutine(slide);
            if (money == null) continue;
            money.SetActive(false);
            if (laidHere) (_laid[i].IsCash ? _spareNotes : _spareCoins).Add(money);
            else EngineObject.Destroy(money);
        }
        change.Clear();
        _laid.Clear();
    }

    /// <summary>Hidden notes and coins waiting for the next payment, for the checks that they come back clean.</summary>
    internal int SpareCount => _spareNotes.Count + _spareCoins.Count;
}
