using Quarnel.CrossPromo;

namespace Vaskor.Mirelund;

/// <summary>
/// Where the SDK takes the maker's own ads from: the cross-promotion service while it runs, else
/// none. Tests put their own ads here.
/// </summary>
static class CrossPromoAds
{
    static Func<AdUnit, IAd?> source = FromService;

    internal static Func<AdUnit, IAd?> Source
    {
        get => source;
        set => source = value ?? FromService;
    }

    public static IAd? Get(AdUnit unit) => source(unit);

    static IAd? FromService(AdUnit unit) => Core.GetService<CrossPromoService>()?.GetAd(unit);

    internal static void Reset() => source = FromService;
}
