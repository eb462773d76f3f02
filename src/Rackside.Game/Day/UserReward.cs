/*
 * Turns an advert's reward callback into a grant in the game. While the component is enabled it
 * listens to AdsManager; the callback stores the kind in the static rewardType and calls
 * RewardTheUser, which switches on that field. Each handled kind first runs Confirm, then hands
 * the reward to its receiver if there is one, then logs its event.
 */
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// Grants the reward of a watched advert. The advertising service reports the kind; the grant goes to its
/// receiver if that exists, and the analytics event is sent either way.
/// </summary>
public partial class UserReward : Component
{
    /// <summary>
    /// The numbers are a contract with RewardKind, which is cast to this enum by value; renumbering
    /// one side alone would grant the wrong reward.
    /// </summary>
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

    /// <summary>
    /// RewardTheUser takes no argument and reads this, so it must be set before the call; it keeps
    /// the last kind afterwards.
    /// </summary>
    public static RewardType rewardType;

    protected override void OnEnable() => AdsManager.RewardGranted += OnAdvertReward;

    protected override void OnDisable() => AdsManager.RewardGranted -= OnAdvertReward;

    private static void OnAdvertReward(RewardKind kind)
    {
        // The cast does not check the range: a number without a member here, such as 7, ends in
        // the default branch, which only logs.
        rewardType = (RewardType)(int)kind;
        RewardTheUser();
    }

    public static void RewardTheUser()
    {
        switch (rewardType)
        {
            case RewardType.Cash:
                Confirm();
                var cashEntry = BankUI.instance;
                if (cashEntry != null) DB.Cash += cashEntry.reward;
                Analytics.LogEvent("RV_Cash");
                break;
            case RewardType.Energy:
                Confirm();
                var energyEntry = BankUI.instance;
                if (energyEntry != null) DB.Energy += energyEntry.reward;
                Analytics.LogEvent("RV_Energy");
                break;
            case RewardType.timeComplete:
                Confirm();
                var dm = DeliveryManager.instance;
                // Only the delivery at the head gets the reward; with no manager or no head,
                // nothing is handed out.
                var head = dm != null ? dm.Head : null;
                if (head != null) head.GiveReward();
                Analytics.LogEvent("RV_timeComplete");
                break;
            case RewardType.x2:
                Confirm();
                var bar = TopBarCanvas.ins;
                if (bar != null) bar.DoubleSpeed(TopBarCanvas.FastSpeed, true);
                Analytics.LogEvent("RV_2xSpeed");
                break;
            case RewardType.freeTax:
                Confirm();
                if (DayEndReport.instance != null) DayEndReport.instance.GiveRewardFreeTax();
                Analytics.LogEvent("RV_freeTax");
                break;
            case RewardType.InBalance:
                Confirm();
                if (DayEndReport.instance != null) DayEndReport.instance.GiveRewardInBalance();
                Analytics.LogEvent("watchVideo_InBalance");
                break;
            case RewardType.giftBox:
                Confirm();
                var gift = GiftBox.instance;
                if (gift != null) gift.GiveReward();
                Analytics.LogEvent("RV_giftBox");
                break;
            default:
                Log.Debug("Reward " + rewardType + " has no receiver");
                break;
        }
    }

    /// <summary>
    /// Shows the confirmation and hides the shop canvas, each step being skipped on its own when
    /// its instance is missing.
    /// </summary>
    private static void Confirm()
    {
        var panel = RewardPanel.ins;
        if (panel != null) panel.ShowReward();
        var shop = ShopCanvas.ins;
        if (shop != null) shop.Hide();
    }
}
