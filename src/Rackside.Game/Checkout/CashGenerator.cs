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
        var money = EngineObject.Instantiate(template, from.position, from.rotation, transform);
        EnsureSprites();
        var sprites = isCash ? cashSprites : coinSprites;
        var picture = money.GetComponentInChildren<SpriteRenderer>();
        if (picture != null)
        {
            if (index >= 0 && index < sprites.Length) picture.sprite = sprites[index];
            else Log.Warn("No picture " + index + " for a " + (isCash ? "note" : "coin") + " of the till");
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
        StartCoroutine(CorSlide(money.transform, target, rotation));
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
        // Gone for good rather than hidden, so a long day of payments does not pile up unseen notes.
        foreach (var money in change)
        {
            if (money == null) continue;
            money.SetActive(false);
            EngineObject.Destroy(money);
        }
        change.Clear();
    }
}
