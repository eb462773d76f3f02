/*
 * Labels a reward entry each time it is enabled and, on a press, either shows a rewarded advert
 * for cash or energy or requests one to be loaded.
 */
using System.Globalization;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>One entry of the bank page: watch an advert for cash or energy.</summary>
public partial class BankUI : Component
{
    public static BankUI? instance;

    public Button? watchAdBtn;
    public int reward;
    public RewardType rewardType;
    public Text? rewardText;

    protected override void OnEnable()
    {
        if (watchAdBtn != null) watchAdBtn.onClick.AddListener(OnWatchAdBtn);
        if (rewardText != null)
        {
            rewardText.text = rewardType == RewardType.Cash
                ? Utilities.MoneyText(reward)
                : reward.ToString(CultureInfo.CurrentCulture) + " Energy";
        }
    }

    protected override void OnDisable() => watchAdBtn.OrNull()?.onClick.RemoveListener(OnWatchAdBtn);

    public void OnWatchAdBtn()
    {
        // Set before the readiness check, so the last pressed entry stays here even when no advert
        // was shown.
        instance = this;
        if (!AdsManager.IsRewardedReady())
        {
            // This press ends with the request; showing the advert takes another press.
            AdsManager.LoadRewarded();
            return;
        }
        AdsManager.ShowRewarded(rewardType == RewardType.Cash ? RewardKind.Cash : RewardKind.Energy);
    }
}
