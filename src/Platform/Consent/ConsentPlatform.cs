using Platform.Native;

namespace Platform.Consent;

/// <summary>
/// Stand-in for the consent platform's bridge a phone build links. The first layer asks the player
/// only when no choice is stored (or when forced): a dialog over the game with a short text,
/// "Accept all", "Deny all" and "Settings"; with a stored choice it answers at once with that choice
/// and "shouldCollectConsent": false. The second layer lists every template with a switch and "Save".
/// The platform stores the choice itself. Calls are made on the main thread; every answer arrives on
/// the native thread, as the device's bridge delivers it.
/// </summary>
public sealed class ConsentPlatform
{
    static ConsentPlatform? shared;
    static readonly object SharedGate = new();

    readonly object gate = new();
    readonly List<Action> held = new();
    ConsentDialog? dialog;

    /// <summary>The platform of the running game (the bridge's single instance).</summary>
    public static ConsentPlatform Shared
    {
        get { lock (SharedGate) return shared ??= new ConsentPlatform(); }
        set { lock (SharedGate) shared = value; }
    }

    /// <summary>A fresh platform for the next run (tests).</summary>
    public static void ResetShared()
    {
        lock (SharedGate) shared = null;
    }

    public ConsentScript Script { get; } = new();
    public CallJournal Journal { get; } = new();

    /// <summary>The dialog on screen, if any (main thread).</summary>
    public ConsentDialog? Dialog => dialog.OrNull();

    /// <summary>Answers held by the script so far.</summary>
    public int HeldAnswers
    {
        get { lock (gate) return held.Count; }
    }

    /// <summary>Shows the first layer when the player has not chosen yet (or when forced), else answers with the stored choice.</summary>
    public void showFirstLayerIfNeeded(EngineProxyListener listener, bool shouldPauseEngine, int popupLayout, bool forcePopupDisplay)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Journal.Record(nameof(showFirstLayerIfNeeded), shouldPauseEngine, popupLayout, forcePopupDisplay);
        if (AnswerFromScript(listener)) return;
        var stored = ConsentChoices.Load();
        if (stored is not null && !forcePopupDisplay)
        {
            Send(listener, ConsentChoices.ToAnswer(stored, shouldCollectConsent: false));
            return;
        }
        Open(listener, ConsentDialog.Layer.First, shouldPauseEngine, popupLayout, stored);
    }

    /// <summary>Shows the second layer, where the player changes the choice per template.</summary>
    public void showSecondLayer(EngineProxyListener listener, bool shouldPauseEngine)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Journal.Record(nameof(showSecondLayer), shouldPauseEngine);
        if (AnswerFromScript(listener)) return;
        Open(listener, ConsentDialog.Layer.Second, shouldPauseEngine, 0, ConsentChoices.Load());
    }

    /// <summary>Delivers every answer the script held back.</summary>
    public void ReleaseHeld()
    {
        Action[] release;
        lock (gate)
        {
            release = held.ToArray();
            held.Clear();
        }
        foreach (var send in release) send();
    }

    bool AnswerFromScript(EngineProxyListener listener)
    {
        var answer = Script.Next();
        if (answer is null) return false;
        if (answer.Failure is { } failure) Fail(listener, failure);
        else if (answer.Raw is { } raw) Send(listener, raw);
        else
        {
            ConsentChoices.Save(answer.Choices!);
            Send(listener, ConsentChoices.ToAnswer(answer.Choices!, shouldCollectConsent: true));
        }
        return true;
    }

    void Open(EngineProxyListener listener, ConsentDialog.Layer layer, bool pause, int popupLayout, IReadOnlyDictionary<string, bool>? stored)
    {
        if (Dialog is not null)
        {
            Fail(listener, "The consent screen is already open.");
            return;
        }
        if (!World.IsRunning)
        {
            Fail(listener, "The consent screen cannot open without a running game.");
            return;
        }
        dialog = ConsentDialog.Open(this, listener, layer, pause, popupLayout, stored);
    }

    internal void DialogSaved(ConsentDialog closing, EngineProxyListener listener, IReadOnlyDictionary<string, bool> choices)
    {
        if (dialog == closing) dialog = null;
        Journal.Record("DialogSaved", choices.Count);
        ConsentChoices.Save(choices);
        Send(listener, ConsentChoices.ToAnswer(choices, shouldCollectConsent: true));
    }

    internal void DialogGone(ConsentDialog closing, EngineProxyListener listener)
    {
        if (dialog == closing) dialog = null;
        Journal.Record("DialogGone");
        Fail(listener, "The consent screen was closed without an answer.");
    }

    void Send(EngineProxyListener listener, string json) => Deliver(() => listener.ResponseReceived(json));

    void Fail(EngineProxyListener listener, string message) => Deliver(() => listener.ResponseFailed(message));

    void Deliver(Action callback)
    {
        int times = Script.AnswerTwice ? 2 : 1;
        var latency = Script.Latency;
        void Post()
        {
            for (int i = 0; i < times; i++) NativeThread.Post(callback, latency);
        }
        if (Script.Hold)
        {
            lock (gate) held.Add(Post);
            return;
        }
        Post();
    }
}
