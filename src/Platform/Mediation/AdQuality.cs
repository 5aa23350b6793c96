/*
 * Keeps the application key and the consent answer it was last given, and journals both calls, so
 * that a test can read back what the game told it; one lazily created instance is shared until
 * ResetShared drops it.
 */
using Platform.Native;

namespace Platform.Mediation;

/// <summary>Stand-in for the mediation vendor's ad-quality SDK: started with the application key, told the user's consent.</summary>
public sealed class AdQuality
{
    static AdQuality? shared;
    static readonly object SharedGate = new();

    public static AdQuality Shared
    {
        get { lock (SharedGate) return shared ??= new AdQuality(); }
    }

    public static void ResetShared()
    {
        lock (SharedGate) shared = null;
    }

    public CallJournal Journal { get; } = new();
    public string? AppKey { get; private set; }
    public bool? UserConsent { get; private set; }

    /// <summary>
    /// The activity is neither kept nor journalled. A repeated call replaces the key.
    /// </summary>
    public void Initialize(object activity, string appKey)
    {
        Journal.Record(nameof(Initialize), appKey);
        AppKey = appKey;
    }

    public void SetUserConsent(bool consent)
    {
        Journal.Record(nameof(SetUserConsent), consent);
        UserConsent = consent;
    }
}
