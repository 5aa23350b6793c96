namespace Vaskor.Mirelund;

/// <summary>The kinds of ad; the member's name in lower case is the "ad_type" of the ad events.</summary>
public enum AdType
{
    interstitial = 0,
    rewarded = 1,
    banner = 2,
}
