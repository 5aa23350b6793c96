using Platform.DeepLinks;

namespace Game.Rewards;

/// <summary>
/// Takes the wallet service's redirect back into the game. Only links to <see cref="ZBDAPI.redirectURL"/>
/// count, and of them only "code" and "state" (or "error"), each of bounded length; the link arrives on
/// the phone's thread and is handled on the main thread. A link is never logged: it carries a one-time code.
/// </summary>
public static class ZBDDeepLink
{
    public const int MaxValueLength = 512;
    public const int MaxLinkLength = 4096;

    static World? listeningIn;
    static MainThreadContext? main;

    /// <summary>Declares the redirect as an app link and listens; once per world, so a link the game was launched with is taken too.</summary>
    public static void Listen()
    {
        var world = World.Current;
        if (ReferenceEquals(listeningIn, world)) return;
        listeningIn = world;
        main = world.Context;
        DeepLinks.Shared.DeclareAppLink(ZBDAPI.redirectURL);
        DeepLinks.Shared.Listen(OnNativeLink);
    }

    internal static void Reset()
    {
        listeningIn = null;
        main = null;
    }

    static void OnNativeLink(string link)
    {
        var context = main;
        if (context is null) return;
        context.Post(static state => Take((string)state!), link);
    }

    /// <summary>Reads one link on the main thread.</summary>
    public static void Take(string link)
    {
        if (!TryRead(link, out var code, out var state, out var error, out var why))
        {
            EngineLog.Warning("ZBDAPI: a link into the game is not a wallet link answer (" + why + "); it is ignored.");
            return;
        }
        if (error is not null) ZBDAPI.OnLinkRefused(error, state ?? "");
        else ZBDAPI.OnLinkedZBD(code!, state!);
    }

    /// <summary>The redirect's answer: a code and a state, or an error; false with the reason for anything else.</summary>
    public static bool TryRead(string link, out string? code, out string? state, out string? error, out string why)
    {
        code = state = error = null;
        why = "";
        if (string.IsNullOrEmpty(link) || link.Length > MaxLinkLength) { why = "empty or too long"; return false; }
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || !Uri.TryCreate(ZBDAPI.redirectURL, UriKind.Absolute, out var redirect)) { why = "not an address"; return false; }
        if (!string.Equals(uri.Scheme, redirect.Scheme, StringComparison.OrdinalIgnoreCase)
            || !string.Equals(uri.Host, redirect.Host, StringComparison.OrdinalIgnoreCase)
            || uri.Port != redirect.Port
            || !string.Equals(uri.AbsolutePath.TrimEnd('/'), redirect.AbsolutePath.TrimEnd('/'), StringComparison.Ordinal))
        {
            why = "another address";
            return false;
        }
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            var name = eq < 0 ? pair : pair[..eq];
            string value;
            try { value = Uri.UnescapeDataString(eq < 0 ? "" : pair[(eq + 1)..].Replace('+', ' ')); }
            catch (UriFormatException) { why = "a value does not decode"; return false; }
            if (value.Length > MaxValueLength || value.Any(char.IsControl)) { why = "a value too long or with control characters"; return false; }
            switch (name)
            {
                case "code": code = value; break;
                case "state": state = value; break;
                case "error": error = value; break;
            }
        }
        if (error is not null) return true;
        if (string.IsNullOrEmpty(code) || string.IsNullOrEmpty(state)) { why = "no code or state"; return false; }
        return true;
    }
}
