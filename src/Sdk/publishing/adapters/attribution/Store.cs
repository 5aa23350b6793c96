namespace Quarnel.Attribution;

/// <summary>The store a build is made for.</summary>
public enum Store
{
    ios = 0,
    google_play = 1,
    amazon = 2,
    samsung = 3,
    huawei = 4,
    invalid = 5,
}
