using Platform.Mediation;
using RewardsBackend;

namespace Game.Tests.Rewards;

/// <summary>
/// The rewards client with what earns sats in a level: the HUD's counter with the bonus button and its
/// offer, the intro and hints, the gift box, the coin payout and the revenue listener, over the real
/// ad facade and mediation stand-in, against the fake backend on 127.0.0.1.
/// </summary>
public sealed class SatsRig : IDisposable
{
    public SatsRig(Action<MediationScript>? script = null, bool onboarded = true, bool login = true)
    {
        // the backend shares an ad's revenue with the player, as the console one does
        var backend = new BackendOptions { Rules = new BackendRules { GameId = RewardsRig.GameId, SatsPerRevenueDollar = 500 }, Keys = RewardsRig.SharedKeys.Value };
        Rig = new RewardsRig(login: login, wallet: true, scene: Build, backend: backend, beforeStart: () =>
        {
            if (!onboarded) Settings.SetInt(ScreenBTCFTUE.OnboardedKey, 0);
            FakeRemoteConfig.Bind();
            Sdk = StandInAds.Start(script);
        });
        Rig.Game.ServicesStarted();
        Assert.True(Rig.Game.RunUntil(() => Vaskor.Mirelund.Zovrek.InitializationComplete && Vaskor.Mirelund.Zovrek.Instance?.adsProvider is not null));
    }

    public RewardsRig Rig { get; }
    public MediationSdk Sdk { get; private set; } = null!;
    public BackendServer Backend => Rig.Backend;

    static void Build(Transform hud, Transform root)
    {
        SatsEarningLayout.Build(hud, root, button: true);
        var giftPanel = global::Game.Play.Scene.UIBuild.Panel("GiftBoxPanel", root, new Color(0f, 0f, 0f, 0.6f)).GameObject;
        var holder = new GameObject(nameof(UISATGiftBox), root);
        holder.SetActive(false);
        holder.AddComponent<UISATGiftBox>().panel = giftPanel;
        holder.SetActive(true);
        GiftBoxCloser.Build(giftPanel);
        new GameObject(nameof(SATSCPayout)).AddComponent<SATSCPayout>();
        new GameObject(nameof(AdRevenueListener)).AddComponent<AdRevenueListener>();
    }

    public T Find<T>(string name) where T : Component => GameObject.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException("no " + name);

    public Button Button(string name) => Find<Button>(name);

    public void Tap(string name) => Rig.Tap(Button(name));

    /// <summary>The sats paths the backend heard, in order, leaving out the session's reads.</summary>
    public string[] SatsRequests() => Backend.Journal.Select(e => e.Path).Where(ZBDTransfer.SatsPaths.Contains).ToArray();

    public void Dispose() => Rig.Dispose();
}
