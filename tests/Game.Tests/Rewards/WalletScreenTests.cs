/*
 * Presses the wallet and captcha screens like a player and follows each cash-out from the tap to
 * the page that ends it. Wallet prepares each test: it logs in, links the wallet if asked, opens
 * the screen and waits until the withdraw limit has arrived. The tests then tap and type through
 * the rig, choose the backend's answers with faults, and check both what is shown and which
 * requests were sent. The pending state, UIZBDScreen.isRedeeming, is static and so outlives a
 * level reload; several tests are about who clears it.
 */
using System.Text.Json.Nodes;
using Platform.Browser;
using RewardsBackend;

namespace Game.Tests.Rewards;

/// <summary>The wallet and captcha screens, pressed as a player does, against the local backend.</summary>
public class WalletScreenTests
{
    /// <summary>
    /// The backend's fixed time in these tests; the daily limit test counts from it to the next UTC
    /// midnight.
    /// </summary>
    static readonly DateTime Morning = new(2026, 12, 26, 10, 0, 0, DateTimeKind.Utc);

    sealed class Wallet : IDisposable
    {
        public readonly RewardsRig Rig;
        /// <summary>
        /// The backend asks for this through a delegate at each use, so a test can turn its day
        /// while it runs.
        /// </summary>
        public DateTime BackendNow = Morning;

        public Wallet(double balance = 30, bool captcha = false, bool linked = false)
        {
            Rig = new RewardsRig(wallet: true, backend: new BackendOptions
            {
                Rules = new BackendRules { GameId = RewardsRig.GameId, StartingBalance = balance, RequireCaptcha = captcha },
                Keys = RewardsRig.SharedKeys.Value,
                UtcNow = () => BackendNow,
            });
            // Linking acts on an account, so the login has to come first.
            Rig.LogIn();
            if (linked)
            {
                // The browser's next step is scripted before the link is started, because the link
                // goes through it.
                Browser.Shared.Script(BrowserStep.Continue);
                ZBDAPI.instance!.LinkZBDOAuth();
                Assert.True(Rig.RunUntil(() => ZBDAPI.isZBDLinked));
            }
            Screen.Show();
            // the show animation brings the card in; presses go where it then stands
            Rig.Game.Step(40);
            // The limit text is filled in by an answer from the backend; pressing earlier would
            // test a screen that is still loading.
            Assert.True(Rig.RunUntil(() => Screen.withdrawLimit!.Value != UIZBDScreen.AskingLimit));
        }

        /// <summary>
        /// Looked up at each use rather than kept, so after a reload the tests reach the current
        /// screen.
        /// </summary>
        public UIZBDScreen Screen => UIZBDScreen.instance!;
        public UICaptchaScreen Captcha => UICaptchaScreen.instance!;

        /// <summary>
        /// The name must be typed first: while the field is empty, the invalid variant of the
        /// button is shown in place of the one tapped here.
        /// </summary>
        public void CashOutTo(string gamertag)
        {
            Rig.Type(Screen.gamertagInput!, gamertag);
            Rig.Tap(Screen.redeemGamertagButton!);
        }

        /// <summary>
        /// An object that is active itself but has a hidden parent counts as not shown, and so does
        /// a missing one.
        /// </summary>
        public bool Shown(Component? c) => c is not null && c.GameObject.ActiveInHierarchy;
        public bool Shown(GameObject? g) => g is not null && g.ActiveInHierarchy;

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>What the n-th cash-out carried, decrypted by the backend's key (also when a fault answered it).</summary>
    static JsonObject Inner(RewardsRig rig, int n) =>
        (JsonObject)JsonNode.Parse(rig.Backend.Keys.TryDecrypt((string?)rig.Backend.To(ZBDAPI.CashoutPath)[n].Json!["data"])!)!;

    [Fact]
    public void A_linked_wallet_cash_out_shows_what_was_sent_and_the_rest_then_goes_back_to_idle()
    {
        using var w = new Wallet(balance: 30.4, linked: true);
        // The answer is given by hand, so the amount sent (25) differs from the balance and the
        // two texts can be told apart.
        w.Rig.Backend.Fail(ZBDAPI.CashoutPath, Fault.Answer("""{"success":true,"consumed":25}"""));
        Assert.Equal("You can withdraw up to 500 a day", w.Screen.withdrawLimit!.Value);
        w.Rig.Tap(w.Screen.redeemButton!);
        // The pending state starts with the tap itself, before any answer, and swaps the button
        // for the indicator.
        Assert.True(UIZBDScreen.isRedeeming);
        Assert.True(w.Shown(w.Screen.loadingIndicator));
        Assert.False(w.Shown(w.Screen.redeemButton));

        Assert.True(w.Rig.RunUntil(() => w.Shown(w.Screen.redeemedSetup)));
        Assert.False(UIZBDScreen.isRedeeming);
        Assert.Equal("25", w.Screen.amountTransfered!.Value);
        // 30.4 - 25 leaves 5.4, which is shown in whole sats as 5.
        Assert.Equal("Your remaining balance is <color=#FFDC31>5 SATs", w.Screen.amountLeftover!.Value);
        // Without a gamertag in the request, the payout goes to the linked wallet.
        Assert.False(Inner(w.Rig, 0).ContainsKey("gamertag"));
        double at = RewardsRig.Now;
        Assert.True(w.Rig.RunUntil(() => !w.Shown(w.Screen.redeemedSetup), gameSeconds: 6));
        // The result page closes by itself after about 5 s, without a tap.
        Assert.InRange(RewardsRig.Now - at, 4.9, 5.2);
        Assert.True(w.Shown(w.Screen.redeemButton));
    }

    /// <summary>
    /// An answer and the text the player must see for it. Without an error of its own the generic
    /// one is shown; the empty answer marks the case where the backend fails with HTTP 500.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { """{"success":false}""", UIZBDScreen.GenericError },
        { """{"success":false,"error":"no gamertag given"}""", "no gamertag given" },
        { "", "HTTP 500" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_cash_out_shows_its_error_with_the_indicators_until_ok(string answer, string error)
    {
        using var w = new Wallet();
        w.Rig.Backend.Fail(ZBDAPI.CashoutPath, answer == "" ? Fault.ServerError : Fault.Answer(answer));
        w.CashOutTo("satoshi");
        Assert.True(w.Rig.RunUntil(() => w.Shown(w.Screen.errorPage)));
        Assert.Contains(error, w.Screen.errorText!.Value);
        // The error page does not end the pending state; the OK button does, which keeps a second
        // cash-out from starting behind the page.
        Assert.True(UIZBDScreen.isRedeeming);
        Assert.True(w.Shown(w.Screen.loadingIndicatorGamertag));
        Assert.Equal("satoshi", (string?)Inner(w.Rig, 0)["gamertag"]);
        w.Rig.Tap(w.Screen.okButton!);
        Assert.False(w.Shown(w.Screen.errorPage));
        Assert.False(UIZBDScreen.isRedeeming);
        Assert.True(w.Shown(w.Screen.redeemGamertagButton));
    }

    [Fact]
    public void At_the_daily_limit_the_countdown_runs_to_utc_midnight_reads_the_balance_once_and_stops_at_zero()
    {
        // 800 is more than the limit of 500, so it is the limit and not an empty balance that
        // stops the cash-out.
        using var w = new Wallet(balance: 800);
        w.Rig.Account.SatsConsumed = 500;
        // The amount consumed counts for one day only, so it has to carry the backend's current
        // day.
        w.Rig.Account.Day = Morning.ToString("yyyy-MM-dd");
        ZBDAPI.GetGameData();
        // The screen decides from the client's own copy of the account, so that copy must hold the
        // new amount first.
        Assert.True(w.Rig.RunUntil(() => ZBDAPI.localGameData!.satsConsumed == 500));
        // Only the game's clock moves, to 30 s before midnight; the backend stays in its morning
        // for now.
        w.Rig.Game.World.Clock.SetUtcNow(new DateTime(2026, 12, 26, 23, 59, 30, DateTimeKind.Utc));

        w.CashOutTo("satoshi");
        // No waiting is needed here: the client refuses on its own, as the missing cash-out
        // request below confirms.
        Assert.True(w.Shown(w.Screen.errorPage));
        Assert.Equal(UIZBDScreen.LimitReached + "00:00:30", w.Screen.errorText!.Value);
        Assert.Empty(w.Rig.Backend.To(ZBDAPI.CashoutPath));
        int reads = w.Rig.Backend.To("ZBD/getGameData").Count;

        w.Rig.Run(20);
        Assert.Equal(UIZBDScreen.LimitReached + "00:00:10", w.Screen.errorText!.Value);
        w.BackendNow = Morning.AddDays(1); // the backend's day turns with the game's
        // The client reads the balance when the countdown ends. The backend's day had to turn
        // before that, or this one read would still bring 500.
        Assert.True(w.Rig.RunUntil(() => ZBDAPI.localGameData!.satsConsumed == 0, gameSeconds: 15));
        // Five seconds past zero, to show that neither the reading nor the clock goes on.
        w.Rig.Run(5);
        Assert.Equal(reads + 1, w.Rig.Backend.To("ZBD/getGameData").Count);
        Assert.Equal(UIZBDScreen.LimitReached + "00:00:00", w.Screen.errorText!.Value);
        Assert.True(w.Shown(w.Screen.errorPage)); // until the player closes it
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_link_button_or_the_download_button_by_the_remote_flag_both_hidden_while_pending(bool showLogin)
    {
        using var w = new Wallet();
        ZBDAPI.showZBDLogin = showLogin;
        // Setting the flag alone changes nothing on an open screen; Refresh applies it.
        w.Screen.Refresh();
        Assert.Equal(showLogin, w.Shown(w.Screen.loginButton));
        Assert.Equal(!showLogin, w.Shown(w.Screen.downloadButton));
        Assert.True(w.Shown(w.Screen.redeemGamertagButtonInvalid));
        Assert.False(w.Shown(w.Screen.redeemGamertagButton));
        if (!showLogin)
        {
            Browser.Shared.Script(BrowserStep.Cancel);
            w.Rig.Tap(w.Screen.downloadButton!);
            Assert.Equal(["https://wallet-app.example/download"], Browser.Shared.Opened);
        }

        // The slow answer keeps the cash-out pending while the buttons are checked.
        w.Rig.Backend.Fail(ZBDAPI.CashoutPath, Fault.Slow(1));
        w.CashOutTo("satoshi");
        Assert.False(w.Shown(w.Screen.loginButton));
        Assert.False(w.Shown(w.Screen.downloadButton));
        Assert.True(w.Shown(w.Screen.loadingIndicatorGamertag));
    }

    [Fact]
    public void A_captcha_after_a_linked_wallet_cash_out_is_retried_to_the_linked_wallet_once_passed()
    {
        using var w = new Wallet(captcha: true, linked: true);
        w.Rig.Tap(w.Screen.redeemButton!);
        // The picture arrives by a request of its own, so the screen can be visible before there
        // is anything to read.
        Assert.True(w.Rig.RunUntil(() => w.Captcha.isVisible && w.Captcha.captcha!.Texture is not null));
        Assert.Equal("", w.Captcha.errorMessage!.Value);

        w.Rig.Type(w.Captcha.inputField!, "wrong");
        w.Rig.Tap(w.Captcha.verifyButton!);
        // A wrong phrase brings a new captcha, the second request. The field takes input again
        // once that is done, so typing has to wait for it.
        Assert.True(w.Rig.RunUntil(() => w.Rig.Backend.To("Captcha/GetCaptcha").Count == 2 && w.Captcha.inputField!.Interactable));
        Assert.Equal(UICaptchaScreen.InvalidCaptcha, w.Captcha.errorMessage!.Value);
        Assert.True(w.Captcha.isVisible);

        // Read after the second captcha was fetched, as the phrase must belong to the picture now
        // shown.
        w.Rig.Type(w.Captcha.inputField!, w.Rig.Account.CaptchaPhrase!);
        w.Rig.Tap(w.Captcha.verifyButton!);
        // Passing the captcha repeats the cash-out without another tap.
        Assert.True(w.Rig.RunUntil(() => w.Shown(w.Screen.redeemedSetup)));
        Assert.False(w.Captcha.isVisible);
        var asked = w.Rig.Backend.To(ZBDAPI.CashoutPath);
        Assert.Equal(2, asked.Count);
        // The retry must keep the kind of the first request: neither names a gamertag, so both are
        // for the linked wallet.
        Assert.All(asked, a => Assert.False(a.Data!.ContainsKey("gamertag")));
        Assert.Equal("30", w.Screen.amountTransfered!.Value);
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("back key")]
    public void A_captcha_given_up_ends_the_pending_cash_out(string how)
    {
        // Not linked, so the cash-out goes by gamertag and that button has to come back
        // afterwards.
        using var w = new Wallet(captcha: true);
        w.CashOutTo("satoshi");
        Assert.True(w.Rig.RunUntil(() => w.Captcha.isVisible));
        if (how == "back key") w.Rig.Back();
        else w.Rig.Tap(w.Captcha.closeButton!);
        Assert.False(w.Captcha.isVisible);
        Assert.True(w.Screen.isVisible); // the back key closes only the top screen
        Assert.False(UIZBDScreen.isRedeeming);
        Assert.True(w.Shown(w.Screen.redeemGamertagButton));
        Assert.False(w.Shown(w.Screen.loadingIndicator));
        // Giving up must not trigger the retry that a passed captcha does, so the first request
        // remains the only one.
        Assert.Single(w.Rig.Backend.To(ZBDAPI.CashoutPath));
    }

    [Fact]
    public void A_cash_out_answered_after_a_level_reload_ends_the_pending_state()
    {
        // refused, so nothing but the mend clears the pending state
        using var w = new Wallet(balance: 0);
        // The half second keeps the request out while the level reloads.
        w.Rig.Backend.Fail(ZBDAPI.CashoutPath, Fault.Slow(0.5));
        w.CashOutTo("satoshi");
        Assert.True(UIZBDScreen.isRedeeming);
        w.Rig.Reload();
        // The screen that started the cash-out is gone, but the static flag is still set; without
        // a reset the new screen would show the indicator for good.
        Assert.True(w.Rig.RunUntil(() => !UIZBDScreen.isRedeeming));
        // The delay changed nothing in the answer: the backend refused because the balance is 0.
        Assert.Equal("nothing to cash out", (string?)JsonNode.Parse(w.Rig.Backend.To(ZBDAPI.CashoutPath)[0].Answer)!["error"]);
        w.Screen.Show();
        w.Rig.Game.Step(2);
        Assert.True(w.Shown(w.Screen.gamertagInput));
        Assert.False(w.Shown(w.Screen.loadingIndicator));
    }

    [Fact]
    public void The_back_key_closes_the_info_page_then_the_screen()
    {
        using var w = new Wallet();
        w.Rig.Tap(w.Screen.infoButton!);
        Assert.True(w.Shown(w.Screen.infoPage));
        w.Rig.Back();
        Assert.False(w.Shown(w.Screen.infoPage));
        Assert.True(w.Screen.isVisible);
        w.Rig.Back();
        // The info page is gone at once, but the screen is given 60 frames to finish closing.
        w.Rig.Game.Step(60);
        Assert.False(w.Screen.isVisible);
    }
}
