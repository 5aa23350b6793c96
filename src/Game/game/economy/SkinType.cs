namespace Game.Economy;

/// <summary>
/// The two kinds of skin. The member names are written into stored keys as they stand
/// ("ACCESORIES.skin.flag1.isUnlocked"), so they are never renamed, misspelling included.
/// </summary>
public enum SkinType
{
    TRUCK_COLOR = 0,
    ACCESORIES = 1,
}

/// <summary>How a skin is earned in the shop.</summary>
public enum UnlockMethod
{
    COINS = 0,
    ADS = 1,
    IAP = 2,
    ONBOARDING = 3,
    DAILY_REWARD = 4,
}

/// <summary>A skin's advertised ability; any value but NONE makes the shop show the skin's description.</summary>
public enum SpecialAbility
{
    NONE = 0,
    SPEED_BOOST = 1,
    INCOME_BOOST = 2,
    HARVEST_SPEED_BOOST = 3,
}
