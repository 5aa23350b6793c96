using Quarnel.CrossPromo;
using Vaskor.Mirelund;

namespace Game.Tests;

/// <summary>
/// The maker's own banner, interstitial and rewarded ads as the publishing SDK sees them: each
/// request hands out a new ad; the banner and interstitial journal their shows and hides, the
/// rewarded ones are real (only they say whether they paid). The test plays the native side.
/// </summary>
sealed class CrossPromoFake
{
    readonly HashSet<AdUnit> served;

    CrossPromoFake(AdUnit[] units) => served = [.. units];

    public List<FakeCrossPromoAd> Handed { get; } = [];

    public List<Rewarded> Videos { get; } = [];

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
        if (unit == AdUnit.Rewarded)
        {
            var video = new Rewarded(Guid.NewGuid().ToString(), "", "", new DisplayedAdInfo());
            Videos.Add(video);
            return video;
        }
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
