namespace Rackside.Game;

/// <summary>What a bank entry of the currency tab pays out for a watched advert.</summary>
public enum RewardType
{
    Energy = 0,
    Cash = 1,
}
