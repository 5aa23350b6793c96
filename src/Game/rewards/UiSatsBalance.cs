using System.Globalization;
using System.Numerics;

namespace Game.Rewards;

/// <summary>
/// The HUD's sats counter. The first change of a run counts up (or down) over 1.5 s; later gains fly
/// in as coins that add one each as they land, and a cash-out counts down. Under it a cash-out panel
/// opens once the balance reaches <see cref="minCashOutAmount"/>, with a hint shown once per
/// installation. A new counter starts with every level from the amount the last one showed.
/// </summary>
public sealed class UiSatsBalance : Behaviour
{
    public const string LastAmountKey = "sats.lastAmount";
    public const string TargetAmountKey = "sats.targetAmount";
    public const string PromptShownKey = "ZBD.shownCashOutPrompt";
    public const float CountSeconds = 1.5f;
    public const float PanelSeconds = 0.5f;
    public const float BurstRefreshDelay = 1.5f;
    public const int MaxParticles = 50;

    public Text? text;
    public RectTransform? cashOutDisplay;
    public GameObject? cashOutPrompt;
    public float cashOutPromptTimer = 4f;
    public UIParticleEmitter? particles;
    public UIParticleEmitter? particlesFromCard;
    public Button? bigButton;
    public int minCashOutAmount = 5;
    /// <summary>The next burst comes from <see cref="particlesFromCard"/>.</summary>
    public static bool fromCard;
    public float expandedValue;
    /// <summary>A count has finished in this run: from now on gains burst.</summary>
    public static bool doneFirstCount;

    public static float lastAmount
    {
        get => Settings.GetFloat(LastAmountKey, 0f);
        set => Settings.SetFloat(LastAmountKey, value);
    }

    public static float targetAmount
    {
        get => Settings.GetFloat(TargetAmountKey, 0f);
        set => Settings.SetFloat(TargetAmountKey, value);
    }

    public static bool promptShown
    {
        get => Settings.GetInt(PromptShownKey, 0) == 1;
        set => Settings.SetInt(PromptShownKey, value ? 1 : 0);
    }

    internal static void ResetStatics()
    {
        fromCard = false;
        doneFirstCount = false;
    }

    static CultureInfo Culture => CultureInfo.CurrentCulture;

    static float? Balance => ZBDAPI.localGameData is { } d ? (float)d.Satoshi : null;

    static float Nearest(float v) => MathF.Round(v, MidpointRounding.ToEven);

    public override void Start()
    {
        cashOutPrompt.OrNull()?.SetActive(false);
        if (cashOutDisplay.OrNull() is { } panel)
        {
            expandedValue = panel.SizeDelta.Y;
            // closed until a count says there is enough to cash out
            panel.SizeDelta = new Vector2(panel.SizeDelta.X, 0f);
        }
        ZBDAPI.onGotGameData += Refresh;
        SetText(lastAmount.ToString(Culture));
        Refresh();
        if (particles.OrNull() is { } p) p.ParticleArrived += OnParticleFinished;
        if (particlesFromCard.OrNull() is { } c) c.ParticleArrived += OnParticleFinished;
    }

    public override void OnDestroy()
    {
        ZBDAPI.onGotGameData -= Refresh;
        if (particles.OrNull() is { } p) p.ParticleArrived -= OnParticleFinished;
        if (particlesFromCard.OrNull() is { } c) c.ParticleArrived -= OnParticleFinished;
    }

    /// <summary>The counter's number as it reads now.</summary>
    float Shown => float.TryParse(text.OrNull()?.Value, NumberStyles.Float, Culture, out var v) ? v : lastAmount;

    public void Refresh()
    {
        if (!this.IsAlive() || Balance is not { } balance) return;
        float currentValue = Shown;
        float delta = balance - lastAmount;
        targetAmount = Nearest(balance);
        if (!doneFirstCount) lastAmount = MathF.Truncate(currentValue);

        if (delta > 0 && particles.IsAlive() && doneFirstCount)
        {
            int n = (int)delta;
            AddCoinsFX(n);
            lastAmount += n;
            return;
        }

        lastAmount = Nearest(balance);
        SimpleAnimation.AnimateLinear(CountSeconds, t =>
        {
            if (!this.IsAlive()) return;
            float to = Balance ?? balance;
            float v = currentValue + Math.Clamp(t, 0f, 1f) * (to - currentValue);
            // rounded as the balance is, halves to even, so 4.5 ends as the 4 the panel goes by
            SetText(Nearest(v).ToString("F0", Culture));
        }, () =>
        {
            if (this.IsAlive()) RefreshCashOut();
        });
    }

    public void AddCoinsFX(int amountDisplayed)
    {
        int n = Math.Min(amountDisplayed, MaxParticles);
        var emitter = fromCard && particlesFromCard.IsAlive() ? particlesFromCard : particles.IsAlive() ? particles : null;
        if (emitter is not null)
        {
            emitter.SetBurst(0, new ParticleBurst(0f, n));
            // a gain during the last burst's cycle still gets its own coins
            emitter.Stop();
            emitter.Play();
        }
        fromCard = false;
        CInvoker.InvokeDelayed(() => SimpleAnimation.AnimateLinear(PanelSeconds, null, () =>
        {
            if (!this.IsAlive()) return;
            // only 50 coins fly however large the gain, so the counter catches up with the balance here
            if (Balance is { } b) SetText(Nearest(b).ToString(Culture));
            RefreshCashOut();
        }), BurstRefreshDelay, "");
    }

    public void OnParticleFinished()
    {
        HapticUtil.Haptic(HapticType.LightImpact);
        float value = Shown;
        if (value < targetAmount) value += 1f;
        SetText(Nearest(value).ToString(Culture));
    }

    public void PlayEffectRefreshCashOut() => RefreshCashOut();

    public void RefreshCashOut()
    {
        doneFirstCount = true;
        var panel = cashOutDisplay.OrNull();
        if (panel is null) return;
        bool canCashOut = Nearest(Balance ?? 0f) >= minCashOutAmount;
        var start = panel.SizeDelta;
        if (bigButton.OrNull() is { } button) button.Interactable = canCashOut;
        float to = canCashOut ? expandedValue : 0f;
        SimpleAnimation.AnimateLinear(PanelSeconds, t =>
        {
            if (panel.IsAlive()) panel.SizeDelta = new Vector2(start.X, start.Y + Math.Clamp(t, 0f, 1f) * (to - start.Y));
        }, () =>
        {
            if (!this.IsAlive() || !canCashOut || promptShown) return;
            if (cashOutPrompt.OrNull() is { } prompt)
            {
                prompt.SetActive(true);
                CInvoker.InvokeDelayed(() => prompt.OrNull()?.SetActive(false), cashOutPromptTimer, "");
            }
            promptShown = true;
        });
    }

    public void OnClickCashOut()
    {
        cashOutPrompt.OrNull()?.SetActive(false);
        UIZBDScreen.instance.OrNull()?.Show();
    }

    void SetText(string value)
    {
        if (text.OrNull() is { } t) t.Value = value;
    }
}
