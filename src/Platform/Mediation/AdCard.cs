namespace Platform.Mediation;

/// <summary>
/// The full-screen ad the mediation stand-in shows: a card with a countdown in real seconds (the ad
/// plays on whatever the game's time scale is) and a close button. An interstitial may be closed
/// once the countdown has run out; a rewarded video may be closed at any time and pays its reward only
/// when it was watched to the end. Scripted outcomes press close on the player's behalf. The game
/// behind the card is paused while it is up.
/// </summary>
public sealed class AdCard : Behaviour
{
    MediationSdk? sdk;
    ShowOutcome outcome;
    bool finished;
    readonly FullScreenPause pause = new();

    public AdFormat Format { get; private set; }
    public string Placement { get; private set; } = "";
    public float Duration { get; private set; }
    public float Remaining { get; private set; }

    /// <summary>The impression this card was reported as.</summary>
    public ImpressionData? Info { get; internal set; }

    /// <summary>True once the countdown has run out.</summary>
    public bool Completed => Remaining <= 0f;

    /// <summary>Whether the close button is shown.</summary>
    public bool CanClose => Format == AdFormat.Rewarded || Completed;

    public string Title => Format == AdFormat.Rewarded ? "Rewarded video" : "Advertisement";

    /// <summary>What the countdown shows: whole seconds left, or what closing does now.</summary>
    public string CountdownText => Completed
        ? (Format == AdFormat.Rewarded ? "Reward earned - close" : "Close")
        : (Format == AdFormat.Rewarded ? $"Reward in {Math.Ceiling(Remaining):0} s" : $"{Math.Ceiling(Remaining):0}");

    internal static AdCard Open(MediationSdk sdk, AdFormat format, string placement, float seconds, ShowOutcome outcome)
    {
        var go = new GameObject("MediationAdCard");
        GameObject.DontDestroyOnLoad(go);
        var card = go.AddComponent<AdCard>();
        card.sdk = sdk;
        card.Format = format;
        card.Placement = placement;
        card.Duration = Math.Max(0f, seconds);
        card.Remaining = card.Duration;
        card.outcome = outcome;
        EngineLog.Info($"[ads] {card.Title} for '{placement}' on screen ({card.Duration:0.#} s).");
        card.pause.Begin();
        AdCardView.Attach(card);
        return card;
    }

    public override void Update()
    {
        if (finished) return;
        if (Remaining > 0f) Remaining = Math.Max(0f, Remaining - Time.UnscaledDeltaTime);
        switch (outcome)
        {
            case ShowOutcome.Watched when Completed:
                Close();
                break;
            case ShowOutcome.ClosedEarly when CanClose:
                Close();
                break;
        }
    }

    /// <summary>The player pressed close; false while the card does not offer it.</summary>
    public bool Close()
    {
        if (finished || !CanClose) return false;
        finished = true;
        bool rewarded = Format == AdFormat.Rewarded && Completed;
        EngineLog.Info($"[ads] {Title} for '{Placement}' closed{(Format == AdFormat.Rewarded ? (rewarded ? " with its reward" : " without reward") : "")}.");
        pause.End();
        sdk?.CardClosed(this, rewarded);
        Destroy(GameObject);
        return true;
    }

    /// <summary>The player tapped the ad itself.</summary>
    public void Click()
    {
        if (!finished) sdk?.CardClicked(this);
    }

    public override void OnDestroy()
    {
        // torn down from outside (the world ending): the SDK must not keep waiting for this card
        if (finished) return;
        finished = true;
        pause.End();
        sdk?.CardClosed(this, false);
    }
}
