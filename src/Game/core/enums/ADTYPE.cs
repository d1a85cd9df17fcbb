namespace Overtake.Game;

/// <summary>What a rewarded ad grants; each screen acts only on its own.</summary>
public enum ADTYPE
{
    None = 0,
    X3Gold = 1,
    BuyNitroIngame = 2,
    BuyNitroGarage = 3,
    GiftReward = 4,
    MoreTime = 5,
    MoreSpeed = 6,
    MoreNitro = 7,
    ReviveCrash = 8,
    ClaimCarGara = 9,
    Spin = 10,
    ReviveTimeUp = 11,
    RentCarGarage = 12,
    RentCarSuggestion = 13,
    ShopAdsReward = 14,
    SkipEventTimerGara = 15,
    SkipEventTimerOnLose = 16,
    ClaimGiftBox = 17,
}
