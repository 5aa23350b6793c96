using Quarnel.CrossPromo;
using Vaskor.Mirelund;

namespace Game.Tests;

/// <summary>
/// The maker's own banner and interstitial as the publishing SDK sees them: each request hands out a
/// new ad that journals its shows and hides; the test plays the native side (shown, closed).
/// </summary>
sealed class CrossPromoFake
{
    readonly HashSet<AdUnit> served;

    CrossPromoFake(AdUnit[] units) => served = [.. units];

    public List<FakeCrossPromoAd> Handed { get; } = [];

    /// <summary>The SDK takes its own ads of these units from a new fake from now on.</summary>
    public static CrossPromoFake Serve(params AdUnit[] units)
    {
        var fake = new CrossPromoFake(units);
        CrossPromoAds.Source = fake.Get;
        return fake;
    }

    IAd? Get(AdUnit unit)
    {
        if (!served.Contains(unit)) return null;
        var ad = new FakeCrossPromoAd(unit);
        Handed.Add(ad);
        return ad;
    }

    public FakeCrossPromoAd? Last(AdUnit unit) => Handed.LastOrDefault(a => a.Unit == unit);
}

sealed class FakeCrossPromoAd(AdUnit unit) : IAd
{
    public AdUnit Unit { get; } = unit;
    public int Shows { get; private set; }
    public int Hides { get; private set; }
    public bool Destroyed { get; private set; }

    public event Action? Shown;
    public event Action? Hidden;
    public event Action? ShowFailed;
    public event Action? Clicked;

    public void Show() => Shows++;
    public void Click() => Clicked?.Invoke();

    public void Hide()
    {
        Hides++;
        Hidden?.Invoke();
    }

    public void Destroy() => Destroyed = true;
    public void Impress() { }

    public void RaiseShown() => Shown?.Invoke();
    public void RaiseHidden() => Hidden?.Invoke();
    public void RaiseShowFailed() => ShowFailed?.Invoke();
}
