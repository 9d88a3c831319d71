namespace Orvanta.Game.Ads;

/// <summary>What a rewarded video pays.</summary>
public enum RewardMode
{
    None = 0,
    Coins = 1,
    ItemUnlock = 2,
}
