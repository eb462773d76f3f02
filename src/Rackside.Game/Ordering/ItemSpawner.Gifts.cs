using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The gift boxes: once the guided day is over one turns up a minute after the shop opens its day, and the next
/// a minute after the last one went. Never after closing, and never two at once.
/// </summary>
public partial class ItemSpawner
{
    /// <summary>Game seconds from the day's start, or from the last box going, to the next gift.</summary>
    public const float GiftInterval = 60f;

    /// <summary>The tutorial step after which gifts come.</summary>
    public const int GiftsAfterStep = TutorialSteps.UnpackDelivery;

    public GiftBox? giftBox;
    public Transform? giftBoxPoint;

    /// <summary>The content templates, indexed by <see cref="GiftType"/> (the product gift's box is made per gift).</summary>
    [NotCloned] public GameObject?[]? giftContents;

    public GiftType giftTypeToSpawn;

    /// <summary>The draw order of the kinds, before the day's flags take some out.</summary>
    public static readonly GiftType[] GiftCandidateOrder =
    [
        GiftType.ProductGift, GiftType.Movement2X, GiftType.Speed2X, GiftType.BlankGift, GiftType.FreeCash,
        GiftType.FreePowerUps, GiftType.Restoker, GiftType.Cashier, GiftType.VipCustomer,
    ];

    [NotCloned] private Coroutine? _giftRoutine;
    [NotCloned] private GiftBox? _liveGift;
    [NotCloned] private bool _giftTemplatesLoaded;
    [NotCloned] private List<GiftType>? _candidates;

    /// <summary>The gift box in the shop now, if any.</summary>
    public GiftBox? LiveGift => _liveGift;

    /// <summary>Whether the next gift is on its way.</summary>
    public bool GiftScheduled => _giftRoutine != null;

    private void SubscribeGifts(bool on)
    {
        if (on)
        {
            EventsManager.OnSpawnNewGiftBox += GiftBoxRemoved;
            EventsManager.OnTutorialStepUpdate += TutorialStepChanged;
        }
        else
        {
            EventsManager.OnSpawnNewGiftBox -= GiftBoxRemoved;
            EventsManager.OnTutorialStepUpdate -= TutorialStepChanged;
        }
    }

    protected override void Start()
    {
        if (GameScenes.OnTitleScreen(gameObject)) return;
        if (DB.TutorialStep > GiftsAfterStep) ScheduleGift();
    }

    private void TutorialStepChanged()
    {
        if (GameScenes.OnTitleScreen(gameObject)) return;
        if (DB.TutorialStep > GiftsAfterStep) ScheduleGift();
    }

    private void GiftBoxRemoved()
    {
        _liveGift = null;
        ScheduleGift();
    }

    /// <summary>
    /// The next gift a minute from now, unless the day is over. The tutorial's step changes ask for one as well;
    /// while one is on its way or standing in the shop they change nothing, so there is only ever one.
    /// </summary>
    public void ScheduleGift()
    {
        if (DB.dayEnded || _giftRoutine != null || _liveGift != null) return;
        _giftRoutine = Invoke(SpawnScheduledGift, GiftInterval);
    }

    private void SpawnScheduledGift()
    {
        _giftRoutine = null;
        if (_liveGift != null) return;
        SpawnGiftBox();
    }

    /// <summary>The kinds a new gift may be today, in draw order: what is already running or on duty is left out.</summary>
    public List<GiftType> GiftCandidates()
    {
        _candidates ??= new List<GiftType>(GiftCandidateOrder.Length);
        _candidates.Clear();
        foreach (var kind in GiftCandidateOrder)
        {
            bool skip = kind switch
            {
                GiftType.Speed2X => DB.SpeedGift,
                GiftType.Movement2X => DB.MovementGift,
                GiftType.Restoker => DB.RestockerHired || DB.RestockerAIGift,
                GiftType.Cashier => DB.CashierHired || DB.CashierAIGift,
                GiftType.VipCustomer => DB.vipCustomerGift,
                _ => false,
            };
            if (!skip) _candidates.Add(kind);
        }
        return _candidates;
    }

    /// <summary>Puts a gift box at its spot holding a kind drawn from today's candidates; null when none could be made.</summary>
    public GiftBox? SpawnGiftBox()
    {
        if (DB.dayEnded) return null;
        LoadGiftTemplates();
        var candidates = GiftCandidates();
        if (candidates.Count == 0) return null;
        var kind = candidates[Rng.Range(0, candidates.Count)];
        var content = kind == GiftType.ProductGift ? NewGiftProductBox() : NewGiftContent(kind);
        if (content == null)
        {
            Log.Warn("Gift box: nothing to put in a " + kind + " gift; no gift this time");
            return null;
        }
        if (giftBox == null)
        {
            Log.Warn("Gift box: no gift box template; no gift this time");
            EngineObject.Destroy(content);
            return null;
        }
        var box = EngineObject.Instantiate(giftBox, gifBoxesParent);
        box.giftType = giftTypeToSpawn;
        box.name = "GiftBox";
        var holder = box.parent != null ? box.parent : box.transform;
        content.transform.SetParent(holder, false);
        content.transform.localPosition = Vector3.Zero;
        content.transform.rotation = Quaternion.Identity;
        // Without the shop's marker (a spawner made on its own) the layout's spot still puts it in the shop.
        box.transform.position = giftBoxPoint != null ? giftBoxPoint.position : Content.ShopLayout.GiftBoxSpot.Position;
        box.ShowContent();
        _liveGift = box;
        return box;
    }

    /// <summary>Draws the product of a gift: an owned licence, then one of its products; None when nothing is owned.</summary>
    public ClotheDataType? GetRandomProductTypeForGiftBox()
    {
        var owned = EventsManager.DOFireGetAllPurchasedLicenseData();
        if (owned == null || owned.Count == 0) return null;
        var licence = owned[Rng.Range(0, owned.Count)];
        if (licence.products.Count == 0) return null;
        var product = licence.products[Rng.Range(0, licence.products.Count)];
        return product != null ? product.ClotheDataType : null;
    }

    /// <summary>A box of an owned product filled to every slot, held still and kept off the delivered list until opened.</summary>
    private GameObject? NewGiftProductBox()
    {
        giftTypeToSpawn = GiftType.ProductGift;
        var kind = GetRandomProductTypeForGiftBox();
        if (kind is not { } k) return null;
        var template = GetProduct(k);
        if (template == null) return null;
        var box = NewClothBox(template, listed: false);
        if (box == null) return null;
        box.UpdatePhysics(false);
        var filler = FillerOf(box.gameObject, box.spawner);
        if (filler != null) FillBox(filler, template, filler.GetPointsCount());
        return box.gameObject;
    }

    private GameObject? NewGiftContent(GiftType kind)
    {
        var template = giftContents != null ? giftContents[(int)kind] : null;
        if (template == null) return null;
        giftTypeToSpawn = kind;
        var copy = EngineObject.Instantiate(template);
        copy.name = template.name;
        return copy;
    }

    /// <summary>An opened product gift: its box becomes one of the shop's delivered boxes, seen by restockers and the garbage service.</summary>
    public void AddToBoxes(ClothBox box)
    {
        box.transform.SetParent(boxesParent, true);
        box.UpdatePhysics(true);
        if (!SpawnedBoxes.Contains(box)) SpawnedBoxes.Add(box);
        UpdateRestockerList(box);
    }

    /// <summary>Keeps something a gift held that is not a box, so it outlives the gift box.</summary>
    public void AddToBoxParent(GameObject item) => item.transform.SetParent(gifBoxesParent, true);

    /// <summary>The gift templates from their resource paths, unless the scene set them.</summary>
    private void LoadGiftTemplates()
    {
        if (_giftTemplatesLoaded) return;
        _giftTemplatesLoaded = true;
        LoadTemplates();
        if (giftBox == null && Resources.IsRegistered(TemplatePaths.GiftBox)) giftBox = Resources.Load<GiftBox>(TemplatePaths.GiftBox);
        giftContents ??= new GameObject?[GiftCandidateOrder.Length];
        for (int i = 1; i < giftContents.Length; i++)
        {
            if (giftContents[i] != null) continue;
            string path = TemplatePaths.GiftContentFolder + (GiftType)i;
            if (Resources.IsRegistered(path)) giftContents[i] = Resources.Load(path);
        }
    }
}
