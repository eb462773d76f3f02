using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// Grants the reward of a watched advert. The advertising service reports the kind; the grant goes to its
/// receiver if that exists, and the analytics event is sent either way.
/// </summary>
public partial class UserReward : Component
{
    public enum RewardType
    {
        Cash = 0,
        Energy = 1,
        timeComplete = 2,
        x2 = 3,
        freeTax = 4,
        InBalance = 5,
        giftBox = 6,
    }

    public static RewardType rewardType;

    protected override void OnEnable() => AdsManager.RewardGranted += OnAdvertReward;

    protected override void OnDisable() => AdsManager.RewardGranted -= OnAdvertReward;

    private static void OnAdvertReward(RewardKind kind)
    {
        rewardType = (RewardType)(int)kind;
        RewardTheUser();
    }

    public static void RewardTheUser()
    {
        switch (rewardType)
        {
            case RewardType.Cash:
                Confirm();
                if (BankUI.instance is { } cashEntry && cashEntry) DB.Cash += cashEntry.reward;
                Analytics.LogEvent("RV_Cash");
                break;
            case RewardType.Energy:
                Confirm();
                if (BankUI.instance is { } energyEntry && energyEntry) DB.Energy += energyEntry.reward;
                Analytics.LogEvent("RV_Energy");
                break;
            case RewardType.timeComplete:
                Confirm();
                if (DeliveryManager.instance is { } dm && dm && dm.Head is { } head) head.GiveReward();
                Analytics.LogEvent("RV_timeComplete");
                break;
            case RewardType.x2:
                Confirm();
                if (TopBarCanvas.ins is { } bar && bar) bar.DoubleSpeed(TopBarCanvas.FastSpeed, true);
                Analytics.LogEvent("RV_2xSpeed");
                break;
            default:
                // The day-end and gift rewards have their own receivers.
                Log.Debug("Reward " + rewardType + " has no receiver here");
                break;
        }
    }

    private static void Confirm()
    {
        if (RewardPanel.ins is { } panel && panel) panel.ShowReward();
        if (ShopCanvas.ins is { } shop && shop) shop.Hide();
    }
}
