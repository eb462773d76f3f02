using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The gift side of the bot: a gift box in the shop and nobody waiting at the till, it walks over, looks at the
/// box with empty hands and presses the gift-box button (again, while the advert is still loading). A product
/// gift leaves its box on the floor, which the restocking round then treats like any delivered box.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>Gifts the bot opened, by kind, for the run's notes.</summary>
    public Dictionary<GiftType, int> GiftsOpened { get; } = new();

    /// <summary>Real seconds the bot keeps pressing while an advert loads before it leaves the gift.</summary>
    public const float AdvertPatience = 6f;

    private GiftBox? _giftGivenUp;

    /// <summary>
    /// A gift standing in the shop that the bot has not given up on, while its hands are free to open it (what is
    /// carried goes up on the racks first); null otherwise.
    /// </summary>
    private GiftBox? GiftWaiting()
    {
        var spawner = EventsManager.DOFireGetItemSpawner();
        var gift = spawner != null ? spawner.LiveGift : null;
        // After closing the day's notice covers the button and the till comes first; the gift is left to run out.
        if (gift == null || gift.IsOpened || DB.dayEnded || ReferenceEquals(gift, _giftGivenUp)) return null;
        var hands = EventsManager.GetPl_InteractionManager();
        var stack = Stack;
        if (hands == null || hands.HoldsSingleItem || (stack != null && !stack.IsStackEmpty())) return null;
        return gift;
    }

    private IEnumerable<bool> OpenGift()
    {
        var gift = GiftWaiting();
        if (gift == null || TillCalls) yield break;
        var kind = gift.giftType;
        string what = gift.Caption();
        Activity = "Going to the gift box (" + what + ")";
        bool reached = false;
        foreach (var stand in BoxStands(gift.transform.position, 1.5f))
        {
            foreach (var f in WalkTo(stand, 0.35f, 25f)) yield return f;
            if (gift == null || gift.IsOpened) yield break;
            foreach (var f in AimUntil(AimPoint(gift), it => ReferenceEquals(it, gift), 10)) yield return f;
            if (Aimed(gift))
            {
                reached = true;
                break;
            }
        }
        if (!reached)
        {
            _giftGivenUp = gift;
            Refuse("The gift box at " + gift.transform.position + " could not be reached; left alone");
            yield break;
        }
        Activity = "Opening the gift box";
        var button = Panel != null ? Panel.giftBoxBtn : null;
        float start = Time.unscaledTime;
        float nextPress = 0f;
        while (gift != null && !gift.IsOpened && Time.unscaledTime - start < AdvertPatience)
        {
            if (DB.dayEnded) yield break;
            AimAt(AimPoint(gift));
            // A press while the advert loads only asks for one; pressed again a moment later it plays.
            if (Time.unscaledTime >= nextPress && Pressable(button) && Click(button)) nextPress = Time.unscaledTime + 0.5f;
            yield return false;
        }
        if (gift != null && !gift.IsOpened)
        {
            _giftGivenUp = gift;
            Refuse("The gift box would not open (no advert came); left alone");
            yield break;
        }
        GiftsOpened[kind] = GiftsOpened.TryGetValue(kind, out int n) ? n + 1 : 1;
        Log.Info("Autoplay: opened a gift: " + what);
        yield return false;
    }
}
