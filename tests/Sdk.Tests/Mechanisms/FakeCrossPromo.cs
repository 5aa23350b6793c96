using Quarnel.CrossPromo;

namespace Sdk.Tests.Mechanisms;

/// <summary>
/// The maker's own ads as the SDK sees them: each request of a served unit hands out a new ad whose
/// shows, hides and destroys are journaled and whose events the test raises. A destroyed ad refuses
/// <see cref="IAd.Show"/> by throwing, as the units do while errors are thrown.
/// </summary>
sealed class FakeCrossPromo
{
    readonly HashSet<AdUnit> served = [];

    public List<FakeAd> Handed { get; } = [];

    /// <summary>The maker's rewarded ads handed out: real ones, since only they say whether they paid.</summary>
    public List<Rewarded> Videos { get; } = [];

    /// <summary>What was shown and hidden, in order, shared with the fake provider in the banner tests.</summary>
    public List<string> Journal { get; set; } = [];

    public FakeCrossPromo Serve(params AdUnit[] units)
    {
        foreach (var u in units) served.Add(u);
        return this;
    }

    public void Stop(AdUnit unit) => served.Remove(unit);

    public IAd? Get(AdUnit unit)
    {
        if (!served.Contains(unit)) return null;
        if (unit == AdUnit.Rewarded)
        {
            var video = new Rewarded(Guid.NewGuid().ToString(), "", "", new DisplayedAdInfo());
            Videos.Add(video);
            return video;
        }
        var ad = new FakeAd(unit, this);
        Handed.Add(ad);
        return ad;
    }

    public FakeAd Last(AdUnit unit) => Handed.Last(a => a.Unit == unit);

    public int Count(AdUnit unit) => Handed.Count(a => a.Unit == unit);
}

sealed class FakeAd(AdUnit unit, FakeCrossPromo owner) : IAd
{
    public AdUnit Unit { get; } = unit;
    public int Shows { get; private set; }
    public int Hides { get; private set; }
    public bool Destroyed { get; private set; }

    public event Action? Shown;
    public event Action? Hidden;
    public event Action? ShowFailed;
    public event Action? Clicked;

    public bool Listened => Shown is not null || Hidden is not null || ShowFailed is not null || Clicked is not null;

    public void Show()
    {
        if (Destroyed) throw new InvalidOperationException("This ad is disposed and should no longer be used. Request new ad through the service.");
        Shows++;
        owner.Journal.Add("CP");
    }

    public void Click() => Clicked?.Invoke();

    public void Hide()
    {
        Hides++;
        Hidden?.Invoke();
    }

    public void Destroy() => Destroyed = true;

    public void Impress() { }

    /// <summary>Taken over by another ad on the native side: destroyed without being told.</summary>
    public void Override() => Destroyed = true;

    public void RaiseShown() => Shown?.Invoke();
    public void RaiseHidden() => Hidden?.Invoke();
    public void RaiseShowFailed() => ShowFailed?.Invoke();
    public void RaiseClicked() => Clicked?.Invoke();
}
