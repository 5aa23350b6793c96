namespace Quarnel.Attribution;

/// <summary>The mediation an ad's revenue came through.</summary>
public enum AdRevenueMediation
{
    LevelPlayMediation = 0,
    AppLovinMax = 1,
    Custom = 2,
    Direct = 3,
    Other = 4,
}
