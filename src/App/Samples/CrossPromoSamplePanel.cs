/*
 * Lays out buttons that ask the cross-promotion service for ads, and a status text that logs what
 * those ads report. A press fetches an ad, subscribes to its events through Listen and only then
 * shows it. The calls to Show, Hide and the banner's own Destroy run through Do, which turns the
 * exceptions it catches into status lines. The banner is the one ad kept in a field between
 * presses; the others live on only in their event handlers. Awake creates the two texts that
 * Update and Status write to, so both check for null first.
 */
using System.Numerics;
using Quarnel.CrossPromo;
using PluginStore = Platform.CrossPromotion.Store;

namespace App.Samples;

/// <summary>The cross-promotion sample's buttons and status line; each button asks the service for a new ad where the SDK would.</summary>
sealed class CrossPromoSamplePanel : Behaviour
{
    readonly List<string> lines = [];
    Text? status;
    Text? store;
    IAd? banner;

    public override void Awake()
    {
        var canvas = UIFactory.Canvas("CrossPromoSampleCanvas", 10);
        UIFactory.Image("Backdrop", canvas.Transform, Vector2.Zero, new Vector2(1080, 1920), new Color(0.78f, 0.84f, 0.9f));
        // under the icon overlay's row at the top
        UIFactory.Text("Title", canvas.Transform, "Cross-promotion", 64, new Vector2(0, 745), new Vector2(1000, 90));
        (string Label, Action Act)[] buttons =
        [
            ("Banner", ShowBanner),
            ("Hide banner", () => Do("banner", () => banner?.Hide())),
            ("Destroy banner", DestroyBanner),
            ("Interstitial", () => ShowFullScreen(AdUnit.Interstitial)),
            ("Rewarded", () => ShowFullScreen(AdUnit.Rewarded)),
            ("More games", ShowMoreGames),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            // Fills two columns row by row: i = 3 gives row 1, column 1, so the button lands at x
            // 250, y 640 - 170 = 470.
            int row = i / 2, column = i % 2;
            UIFactory.Button(buttons[i].Label, canvas.Transform, buttons[i].Label, new Vector2(column == 0 ? -250 : 250, 640 - (row * 170)), new Vector2(460, 130), buttons[i].Act);
        }
        status = UIFactory.Text("Status", canvas.Transform, "", 34, new Vector2(0, -100), new Vector2(1000, 560), TextAnchor.UpperLeft);
        store = UIFactory.Text("Store", canvas.Transform, "Store: nothing opened yet", 26, new Vector2(0, -470), new Vector2(1000, 100), TextAnchor.UpperLeft);
        Status("The creatives are on their way; the buttons get ads once they are here.");
    }

    public override void Update()
    {
        var last = PluginStore.Shared.Journal.Entries.LastOrDefault();
        var text = last is null ? "Store: nothing opened yet" : "Store: " + last;
        // The text is assigned only when it differs, so an unchanged journal causes no write each
        // frame.
        if (store is not null && store.Value != text) store.Value = text;
    }

    static CrossPromoService? Service => Core.GetService<CrossPromoService>();

    void ShowBanner()
    {
        // A banner already held is shown again instead of replaced, so Hide followed by Banner
        // brings back the same ad.
        if (banner is not null)
        {
            Do("banner", banner.Show);
            return;
        }
        // A missing service and a service without a ready ad both give null here, and both end in
        // the same message.
        banner = Service?.GetAd(AdUnit.Banner);
        if (banner is null) { Status("No banner ready yet."); return; }
        Listen("Banner", banner);
        // a banner that failed to show is spent: the next press asks for a new one
        banner.ShowFailed += () => banner = null;
        Do("banner", banner.Show);
    }

    void DestroyBanner()
    {
        if (banner is null) { Status("No banner to destroy."); return; }
        Do("banner", banner.Destroy);
        // Do has caught the usual exceptions by now, so the field is cleared even when Destroy
        // fails with one of them, and the next press starts afresh.
        banner = null;
    }

    void ShowFullScreen(AdUnit unit)
    {
        var ad = Service?.GetAd(unit);
        if (ad is null) { Status("No " + unit + " ready yet."); return; }
        Listen(unit.ToString(), ad);
        ad.Hidden += () =>
        {
            // GrantReward is read when the ad hides, not when it is shown, because the outcome is
            // reported only at that point.
            if (ad is Rewarded rewarded) Status("Rewarded: reward " + (rewarded.GrantReward ? "granted" : "not granted"));
            ad.Destroy();
        };
        Do(unit.ToString(), ad.Show);
    }

    void ShowMoreGames()
    {
        var ad = Service?.GetAd(AdUnit.MoreGames);
        if (ad is null) { Status("No more-games page ready yet."); return; }
        Listen("More games", ad);
        Do("more games", ad.Show);
    }

    void Listen(string name, IAd ad)
    {
        ad.Shown += () => Status(name + ": Shown");
        ad.ShowFailed += () => Status(name + ": ShowFailed");
        ad.Clicked += () => Status(name + ": Clicked");
        ad.Hidden += () => Status(name + ": Hidden");
    }

    void Do(string name, Action act)
    {
        try { act(); }
        catch (Exception e) when (e is InvalidOperationException or SystemException)
        {
            Status(name + ": " + e.Message);
        }
    }

    void Status(string line)
    {
        EngineLog.Info("[crosspromo sample] " + line);
        lines.Add(line);
        // Keeps the newest twelve lines: the thirteenth pushes out the oldest.
        if (lines.Count > 12) lines.RemoveAt(0);
        if (status is not null) status.Value = string.Join("\n", lines);
    }
}
