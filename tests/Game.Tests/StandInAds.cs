using Platform.Mediation;
using Vaskor.Mirelund;

namespace Game.Tests;

/// <summary>
/// The game's ad facade on the publishing SDK over the mediation stand-in, as the game has it: the
/// framework's services started with every consent given on an earlier launch, the SDK started
/// (its ads come up a few frames later) and the facade's handlers on the SDK's events.
/// </summary>
static class StandInAds
{
    /// <summary>Half-second ads, then the test's script; callable before the first scene is built.</summary>
    public static MediationSdk Start(Action<MediationScript>? script = null)
    {
        var sdk = MediationSdk.Shared;
        sdk.Script.AdSeconds = 0.5f;
        script?.Invoke(sdk.Script);
        GameTestHost.StartServicesNow(consented: true);
        Zovrek.StartZovrek();
        Ads.SetupPMEvents();
        Ads.Init();
        return sdk;
    }

    /// <summary>The same on a running host, returning once the SDK's provider has started.</summary>
    public static MediationSdk Start(GameTestHost t, Action<MediationScript>? script = null)
    {
        var sdk = Start(script);
        t.ServicesStarted();
        Assert.True(t.RunUntil(() => Zovrek.InitializationComplete && Zovrek.Instance?.adsProvider is not null));
        return sdk;
    }
}
