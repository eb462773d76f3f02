namespace Rackside.Game;

/// <summary>What a watched rewarded advert pays for; the reward dispatcher grants it.</summary>
public enum RewardKind
{
    Cash = 0,
    Energy = 1,
    timeComplete = 2,
    x2 = 3,
    freeTax = 4,
    InBalance = 5,
    giftBox = 6,
}
