namespace Engine.UI;

/// <summary>
/// The system clipboard as the UI sees it. The desktop host plugs in the window's clipboard; without
/// one (headless) it is a plain text slot that tests fill.
/// </summary>
public static class Clipboard
{
    static string local = "";

    /// <summary>Reads the system clipboard, set by the host.</summary>
    public static Func<string?>? Reader { get; set; }

    /// <summary>Writes the system clipboard, set by the host.</summary>
    public static Action<string>? Writer { get; set; }

    public static string Text
    {
        get
        {
            if (Reader is null) return local;
            try { return Reader() ?? ""; }
            catch (Exception e) { EngineLog.Warning($"Reading the clipboard failed: {e.Message}"); return ""; }
        }
        set
        {
            local = value ?? "";
            try { Writer?.Invoke(local); }
            catch (Exception e) { EngineLog.Warning($"Writing the clipboard failed: {e.Message}"); }
        }
    }
}
