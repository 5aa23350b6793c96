
namespace Platform.Consent;

/// <summary>
/// The consent platform's dialog over the game. The first layer offers "Accept all", "Deny all" and
/// "Settings"; the second lists every template with a switch and "Save". Either answer is stored by
/// the platform and sent to the listener. With the engine paused the game stands still behind it.
/// The back key leaves the settings for the first layer, or closes settings opened on their own
/// with the choice unchanged; the first layer cannot be dismissed without an answer.
/// </summary>
public sealed class ConsentDialog : Behaviour
{
    public enum Layer { First, Second }

    public const string AcceptAllName = "AcceptAll";
    public const string DenyAllName = "DenyAll";
    public const string SettingsName = "Settings";
    public const string SaveName = "Save";

    readonly FullScreenPause pause = new();
    readonly Dictionary<string, bool> choices = new(StringComparer.Ordinal);
    Dictionary<string, bool> opened = new(StringComparer.Ordinal);
    ConsentPlatform? platform;
    EngineProxyListener? listener;
    bool finished, openedOnSecond;
    ConsentDialogView? view;

    public Layer Current { get; private set; }

    /// <summary>How the card is placed: a centred card, a bottom sheet or the full screen.</summary>
    public ConsentDialogPlacement Placement { get; private set; }

    public bool PausesGame { get; private set; }

    /// <summary>A button of the layer on screen by name, or of the switch of a template by its id; none when not shown.</summary>
    public Selectable? Control(string name)
    {
        foreach (var control in GetComponentsInChildren<Selectable>())
            if (control.GameObject.Name == name || control.GameObject.Name == "Switch_" + name) return control;
        return null;
    }

    public bool IsOn(string templateId) => choices.TryGetValue(templateId, out var on) && on;

    internal static ConsentDialog Open(ConsentPlatform platform, EngineProxyListener listener, Layer layer, bool pauseEngine, int popupLayout, IReadOnlyDictionary<string, bool>? stored)
    {
        var go = new GameObject("ConsentDialog");
        GameObject.DontDestroyOnLoad(go);
        var dialog = go.AddComponent<ConsentDialog>();
        dialog.platform = platform;
        dialog.listener = listener;
        dialog.Current = layer;
        dialog.openedOnSecond = layer == Layer.Second;
        dialog.Placement = ConsentDialogPlacements.FromPopupLayout(popupLayout);
        dialog.PausesGame = pauseEngine;
        foreach (var t in ConsentTemplate.All) dialog.choices[t.Id] = stored is not null && stored.TryGetValue(t.Id, out var on) && on;
        if (stored is not null)
            foreach (var (id, on) in stored) dialog.choices.TryAdd(id, on);
        dialog.opened = new Dictionary<string, bool>(dialog.choices, StringComparer.Ordinal);
        if (pauseEngine) dialog.pause.Begin();
        EngineLog.Info($"[consent] {(layer == Layer.First ? "consent dialog" : "consent settings")} on screen ({dialog.Placement}{(pauseEngine ? ", game paused" : "")}).");
        dialog.view = ConsentDialogView.Attach(dialog);
        return dialog;
    }

    public override void Update()
    {
        if (!finished && World.Current.Input.BackKeyDown) Back();
    }

    public void AcceptAll() => Answer(every: true);

    public void DenyAll() => Answer(every: false);

    /// <summary>From the first layer to the list of templates.</summary>
    public void OpenSettings()
    {
        if (finished || Current == Layer.Second) return;
        Current = Layer.Second;
        view?.ShowLayer();
    }

    public void SetChoice(string templateId, bool on)
    {
        if (finished || !choices.ContainsKey(templateId)) return;
        choices[templateId] = on;
        view?.ShowChoice(templateId, on);
    }

    public void Save() => Finish(new Dictionary<string, bool>(choices, StringComparer.Ordinal));

    public void Back()
    {
        if (finished || Current == Layer.First) return;
        if (!openedOnSecond)
        {
            // the settings were reached from the first layer: back there, switches as they are
            Current = Layer.First;
            view?.ShowLayer();
            return;
        }
        Finish(opened);
    }

    void Answer(bool every)
    {
        var all = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var id in choices.Keys) all[id] = every;
        Finish(all);
    }

    void Finish(Dictionary<string, bool> answer)
    {
        if (finished) return;
        finished = true;
        EngineLog.Info($"[consent] answered: {Describe(answer)}.");
        pause.End();
        platform?.DialogSaved(this, listener!, answer);
        Destroy(GameObject);
    }

    public override void OnDestroy()
    {
        // torn down from outside (the game ending): the listener must not wait for ever
        if (finished) return;
        finished = true;
        pause.End();
        platform?.DialogGone(this, listener!);
    }

    static string Describe(Dictionary<string, bool> answer)
    {
        int granted = 0;
        foreach (var on in answer.Values) if (on) granted++;
        return $"{granted} of {answer.Count} granted";
    }
}
