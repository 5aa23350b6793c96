using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Game.Rewards;

/// <summary>
/// The wallet screen: whether a ZBD wallet is linked and as whom, the daily withdraw limit, linking
/// (or the wallet app's download page), signing out, and cash-out to the linked wallet or to a typed
/// gamertag, with the answer's success view, error view, daily-limit countdown and captcha.
/// <see cref="isRedeeming"/> outlives the screen: a cash-out answer that comes after a level reload
/// still ends the pending state.
/// </summary>
public sealed class UIZBDScreen : UIBaseScreen
{
    public const double DailyLimitSats = 500;
    public const float SuccessRefreshSeconds = 5f;
    public const string LinkedLine = "You're logged in as <color=#FFDC31>";
    public const string AskingLimit = "getting withdraw limit...";
    public const string LimitLine = "You can withdraw up to {0} a day";
    public const string RemainingLine = "Your remaining balance is <color=#FFDC31>";
    public const string GenericError = "An error occured, please try again";
    public const string LimitReached = "Daily sats limit reached, redeem again in: ";

    static SceneRef<UIZBDScreen> instanceRef;

    public GameObject? loginSetup;
    public GameObject? loggedInSetup;
    public GameObject? redeemedSetup;
    public GameObject? balanceDisplay;
    public GameObject? cashOutText;
    public GameObject? errorPage;
    public GameObject? infoPage;
    public RectTransform? layout;
    public Text? withdrawLimit;
    public Button? loginButton;
    public Button? downloadButton;
    public GameObject? orSplitter;
    public Button? redeemGamertagButton;
    public Button? infoButton;
    public GameObject? redeemGamertagButtonInvalid;
    public InputField? gamertagInput;
    public GameObject? loadingIndicatorGamertag;
    public GameObject? loadingIndicator;
    public Button? redeemButton;
    public Text? userText;
    public Button? signOutButton;
    public Text? amountTransfered;
    public Text? amountLeftover;
    public Text? errorText;
    public Button? okButton;
    /// <summary>A cash-out request is pending or its error is still shown.</summary>
    public static bool isRedeeming;

    // what this build adds: the balance figure, the close buttons of the screen and of the info page
    public Text? balanceText;
    public Button? closeButton;
    public Button? infoCloseButton;

    /// <summary>Cash-outs sent and not answered yet, over all screens of the run.</summary>
    static int payoutsInFlight;

    /// <summary>Where the pending cash-out goes: none for the linked wallet, else the gamertag typed.</summary>
    [NonSerializedField] string? pendingTarget;

    public static UIZBDScreen? instance => instanceRef.Value;

    internal static void ResetStatics()
    {
        isRedeeming = false;
        payoutsInFlight = 0;
    }

    public override void Awake()
    {
        instanceRef.Set(this);
        ZBDAPI.onZbdUpdated += Refresh;
        ZBDAPI.onGotGameData += ShowBalance;
        Bind(loginButton, OnClickLogin);
        Bind(signOutButton, OnClickSignOut);
        Bind(redeemButton, OnClickRedeem);
        Bind(redeemGamertagButton, OnClickRedeemGamertag);
        Bind(okButton, HideError);
        Bind(downloadButton, OnClickDownload);
        Bind(infoButton, OnClickInfo);
        Bind(closeButton, Hide);
        Bind(infoCloseButton, HideInfo);
        gamertagInput.OrNull()?.OnValueChanged.AddListener(Refresh);
        // a pending state whose answer can no longer come (its captcha or error view went with the last level) is over
        if (isRedeeming && payoutsInFlight == 0) isRedeeming = false;
        base.Awake();
    }

    public override void OnDestroy()
    {
        ZBDAPI.onZbdUpdated -= Refresh;
        ZBDAPI.onGotGameData -= ShowBalance;
        gamertagInput.OrNull()?.OnValueChanged.RemoveAllListeners();
    }

    static void Bind(Button? button, Action action)
    {
        if (button.OrNull() is not { } b) return;
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(action);
    }

    public override void Update()
    {
        if (!isVisible || !Input.BackKeyDown) return;
        // the captcha over the screen takes the back key itself
        if (UICaptchaScreen.instance.OrNull() is { isVisible: true }) return;
        if (infoPage.OrNull() is { ActiveSelf: true }) HideInfo();
        else if (errorPage.OrNull() is { ActiveSelf: true }) HideError();
        else Hide();
    }

    public override void Show()
    {
        Refresh();
        base.Show();
    }

    public override void Hide() => base.Hide();

    public void Refresh(string text) => Refresh();

    public void Refresh()
    {
        if (!this.IsAlive()) return;
        bool linked = ZBDAPI.isZBDLinked;
        if (userText.OrNull() is { } user) user.Value = linked ? LinkedLine + ZBDAPI.ZBDUserName : "";
        Show(signOutButton, linked);

        if (withdrawLimit.OrNull() is { } limit) limit.Value = AskingLimit;
        ZBDAPI.GetWithdrawLimit(value =>
        {
            if (withdrawLimit.OrNull() is { } l) l.Value = string.Format(CultureInfo.InvariantCulture, LimitLine, value);
        });

        cashOutText.OrNull()?.SetActive(true);
        balanceDisplay.OrNull()?.SetActive(true);
        ShowBalance();
        loginSetup.OrNull()?.SetActive(!linked);
        loggedInSetup.OrNull()?.SetActive(linked);
        redeemedSetup.OrNull()?.SetActive(false);

        Show(loginButton, !isRedeeming && ZBDAPI.showZBDLogin);
        Show(downloadButton, !isRedeeming && !ZBDAPI.showZBDLogin);
        orSplitter.OrNull()?.SetActive(true);

        bool typed = gamertagInput.OrNull() is { } field && field.Text.Length > 0;
        Show(redeemButton, !isRedeeming);
        Show(gamertagInput, !isRedeeming);
        Show(redeemGamertagButton, !isRedeeming && typed);
        redeemGamertagButtonInvalid.OrNull()?.SetActive(!isRedeeming && !typed);
        loadingIndicator.OrNull()?.SetActive(isRedeeming);
        loadingIndicatorGamertag.OrNull()?.SetActive(isRedeeming);

        if (layout.OrNull() is { } l) LayoutRebuilder.ForceRebuildLayoutImmediate(l);
    }

    void ShowBalance()
    {
        if (!this.IsAlive() || balanceText.OrNull() is not { } label) return;
        var sats = ZBDAPI.localGameData?.Satoshi ?? 0;
        label.Value = Math.Round(sats, MidpointRounding.ToEven).ToString("F0", CultureInfo.InvariantCulture) + " SATs";
    }

    static void Show(Component? c, bool on) => c.OrNull()?.GameObject.SetActive(on);

    // ----- cash-out -----

    public bool CheckCanRedeem()
    {
        if (ZBDAPI.localGameData is { } data && data.satsConsumed >= DailyLimitSats)
        {
            Show(redeemButton, false);
            StartRoutine(DoCountdown());
            return false;
        }
        return true;
    }

    public void OnClickRedeem()
    {
        if (!CheckCanRedeem()) return;
        Request(null);
    }

    public void OnClickRedeemGamertag()
    {
        if (!CheckCanRedeem()) return;
        Show(loginButton, false);
        Request(gamertagInput.OrNull()?.Text ?? "");
    }

    void Request(string? gamertag)
    {
        pendingTarget = gamertag;
        isRedeeming = true;
        Refresh();
        Payout(gamertag);
    }

    void Payout(string? gamertag)
    {
        payoutsInFlight++;
        ZBDAPI.requestPayout(gamertag, (success, answer) =>
        {
            payoutsInFlight = Math.Max(0, payoutsInFlight - 1);
            OnRedeemed(success, answer);
        });
    }

    public void OnRedeemed(bool success, JsonNode answer)
    {
        if (!this.IsAlive())
        {
            // the screen that asked went with its level: nothing is left to show the answer on
            EngineLog.Info("Wallet: a cash-out answer came after the level changed; the wallet screen is ready again.");
            isRedeeming = false;
            instance.OrNull()?.Refresh();
            return;
        }
        if (success && ZBDJson.IsTrue(answer, "success"))
        {
            cashOutText.OrNull()?.SetActive(false);
            balanceDisplay.OrNull()?.SetActive(false);
            loginSetup.OrNull()?.SetActive(false);
            loggedInSetup.OrNull()?.SetActive(false);
            loadingIndicator.OrNull()?.SetActive(false);
            loadingIndicatorGamertag.OrNull()?.SetActive(false);
            redeemedSetup.OrNull()?.SetActive(true);
            // nothing is left to choose between until the refresh
            orSplitter.OrNull()?.SetActive(false);
            var consumed = answer is JsonObject o ? o["consumed"] : null;
            if (amountTransfered.OrNull() is { } sent) sent.Value = ZBDJson.Compact(consumed);
            float left = (float)(ZBDAPI.localGameData?.Satoshi ?? 0) - (float)ZBDJson.Number(answer, "consumed");
            if (amountLeftover.OrNull() is { } rest)
                rest.Value = RemainingLine + MathF.Round(left, MidpointRounding.ToEven).ToString("F0", CultureInfo.InvariantCulture) + " SATs";
            CInvoker.InvokeDelayed(() => this.OrNull()?.Refresh(), SuccessRefreshSeconds, "");
            isRedeeming = false;
            return;
        }
        var error = answer is JsonObject a && a["error"] is { } e ? e : null;
        if (error is null) ShowError(GenericError);
        else if (ZBDJson.Text(answer, "error") == "require captcha")
        {
            if (UICaptchaScreen.instance.OrNull() is { } captcha) captcha.DoCaptcha(OnCaptchaDone);
            else ShowError(GenericError);
        }
        else ShowError(ZBDJson.Text(answer, "error") ?? GenericError);
    }

    void OnCaptchaDone(bool passed)
    {
        if (!this.IsAlive()) return;
        if (passed)
        {
            // the retry goes where the first request went, not to whatever the field holds now
            Payout(pendingTarget);
            return;
        }
        // the player gave the captcha up: the cash-out is off
        isRedeeming = false;
        Refresh();
    }

    public void ShowError(string message)
    {
        if (errorText.OrNull() is { } t) t.Value = message;
        errorPage.OrNull()?.SetActive(true);
    }

    public void HideError()
    {
        errorPage.OrNull()?.SetActive(false);
        isRedeeming = false;
        Refresh();
    }

    /// <summary>Counts down to the next UTC midnight over the error view; once midnight has passed the balance is read again, once.</summary>
    public IEnumerator DoCountdown()
    {
        var tomorrow = Time.UtcNow.AddDays(1).Date;
        bool gotData = false;
        errorPage.OrNull()?.SetActive(true);
        while (errorPage.OrNull() is { ActiveSelf: true } && ZBDAPI.localGameData is { } data && data.satsConsumed >= DailyLimitSats)
        {
            var now = Time.UtcNow;
            if (errorText.OrNull() is { } t) t.Value = LimitReached + Countdown(tomorrow - now);
            if (now.Date == tomorrow.Date && !gotData)
            {
                gotData = true;
                ZBDAPI.GetGameData();
            }
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>Hours, minutes and seconds, two digits each; a time already past reads 00:00:00.</summary>
    public static string Countdown(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        // rounded up, so the last second before midnight still reads 00:00:01
        long seconds = (long)Math.Ceiling(left.TotalSeconds - 1e-9);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds / 60 % 60, seconds % 60);
    }

    // ----- other buttons -----

    public void OnClickInfo() => infoPage.OrNull()?.SetActive(true);

    public void HideInfo() => infoPage.OrNull()?.SetActive(false);

    public void OnClickLogin() => ZBDAPI.instance.OrNull()?.LinkZBDOAuth();

    public void OnClickDownload()
    {
        var link = ZBDAPI.instance.OrNull()?.trackingLink;
        if (string.IsNullOrEmpty(link)) return;
        Platform.Browser.Browser.Shared.Open(link);
    }

    public void OnClickSignOut() => ZBDAPI.UnlinkZBD();
}
