using Quarnel.Engine;
using Vaskor.Mirelund;

namespace Sdk.Tests.Mechanisms;

/// <summary>
/// The SDK on a headless host with the framework's per-frame host only: its ad keys come from a
/// property list the test writes, the maker's own ads from <see cref="FakeCrossPromo"/>, the
/// mediation from <see cref="FakeProvider"/> once <see cref="StartAds"/> runs. Without a remote
/// configuration the mechanisms read their keys when <see cref="Configure"/> asks them to.
/// </summary>
sealed class AdsHost : IDisposable
{
    public AdsHost(params (string Key, object Value)[] list)
        : this(null, false, list)
    {
    }

    /// <param name="services">The services to start; none for the per-frame host alone.</param>
    /// <param name="startAds">Ads start on the fake at once, before the SDK could start its own provider.</param>
    public AdsHost(Type[]? services, bool startAds, params (string Key, object Value)[] list)
    {
        Sdk = new SdkHost("{}", services ?? [typeof(BehaviourHostService)], before: () => global::Platform.Consent.ConsentPlatform.Shared.Script.Hold = true);
        CrossPromo.Journal = Provider.Journal;
        Write(list);
        CrossPromoAds.Source = CrossPromo.Get;
        Zovrek.StartZovrek();
        if (startAds) StartAds();
        Sdk.Step(2);
    }

    public SdkHost Sdk { get; }
    public FakeProvider Provider { get; } = new();
    public FakeCrossPromo CrossPromo { get; } = new();
    public List<string> Journal => Provider.Journal;

    public static Zovrek Live => Zovrek.Instance ?? throw new InvalidOperationException("no SDK");
    public static InterstitialMechanism Interstitials => Live.interstitialMechanism!;
    public static RewardedMechanism Videos => Live.rewardedMechanism!;
    public static BannerMechanism Banner => BannerMechanism.Instance ?? throw new InvalidOperationException("no banner mechanism");

    /// <summary>A new property list, read at once; the mechanisms read it at the next <see cref="Configure"/>.</summary>
    public void Write(params (string Key, object Value)[] list)
    {
        var path = PlistFixture.Write(Sdk.Folder, false, list);
        Zovrek.ReadConfiguration = () => File.ReadAllBytes(path);
        Zovrek.Instance?.LoadConfiguration();
    }

    public void Configure()
    {
        Interstitials.GetConfiguration(null);
        Videos.GetConfiguration(null);
    }

    public void StartAds() => Zovrek.StartAdsOn(Provider);

    public void Step(int frames = 1) => Sdk.Step(frames);

    public void Seconds(double seconds) => Sdk.Host.RunSeconds(seconds);

    public void Dispose() => Sdk.Dispose();
}
