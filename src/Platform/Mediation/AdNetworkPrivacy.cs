using Platform.Native;

namespace Platform.Mediation;

/// <summary>Moloco's privacy record: user consent, do-not-sell and the age restriction (unset when none).</summary>
public sealed class MolocoPrivacySettings
{
    public bool? IsUserConsent { get; set; }
    public bool? IsDoNotSell { get; set; }
    public bool? IsAgeRestrictedUser { get; set; }
}

/// <summary>
/// Stand-in for the privacy switches of three ad networks that run under the mediation SDK: Moloco's
/// privacy record, the Audience Network's data-processing options and Bigo's consent options. It keeps
/// what each was last told and journals every call; a script can make the next calls fail, as a
/// missing network library would.
/// </summary>
public sealed class AdNetworkPrivacy
{
    /// <summary>Bigo's consent option numbers (the static fields of its consent options class).</summary>
    public const int GDPR = 1;
    public const int CCPA = 2;

    static AdNetworkPrivacy? shared;
    static readonly object SharedGate = new();

    readonly Dictionary<int, bool> bigoConsent = new();

    public static AdNetworkPrivacy Shared
    {
        get { lock (SharedGate) return shared ??= new AdNetworkPrivacy(); }
        set { lock (SharedGate) shared = value; }
    }

    public static void ResetShared()
    {
        lock (SharedGate) shared = null;
    }

    public CallJournal Journal { get; } = new();

    /// <summary>When set, every call throws, as a network whose library is missing does.</summary>
    public bool FailCalls { get; set; }

    /// <summary>What Moloco was last told; none before the first call.</summary>
    public MolocoPrivacySettings? Moloco { get; private set; }

    /// <summary>The Audience Network's last data-processing options, country and state; none before the first call.</summary>
    public (IReadOnlyList<string> Options, int Country, int State)? AudienceNetwork { get; private set; }

    public IReadOnlyDictionary<int, bool> BigoConsent => bigoConsent;

    public void MolocoSetPrivacy(MolocoPrivacySettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Journal.Record(nameof(MolocoSetPrivacy), settings.IsUserConsent, settings.IsDoNotSell, settings.IsAgeRestrictedUser);
        Check();
        Moloco = new MolocoPrivacySettings { IsUserConsent = settings.IsUserConsent, IsDoNotSell = settings.IsDoNotSell, IsAgeRestrictedUser = settings.IsAgeRestrictedUser };
    }

    /// <summary>com.facebook.ads.AdSettings.setDataProcessingOptions(String[], int, int).</summary>
    public void AdSettingsSetDataProcessingOptions(string[] options, int country, int state)
    {
        ArgumentNullException.ThrowIfNull(options);
        Journal.Record(nameof(AdSettingsSetDataProcessingOptions), string.Join(",", options), country, state);
        Check();
        AudienceNetwork = (options.ToArray(), country, state);
    }

    /// <summary>sg.bigo.ads.BigoAdSdk.setUserConsent(Context, ConsentOptions, boolean).</summary>
    public void BigoSetUserConsent(object? activity, int option, bool granted)
    {
        Journal.Record(nameof(BigoSetUserConsent), activity is null ? "no activity" : "activity", option, granted);
        Check();
        bigoConsent[option] = granted;
    }

    void Check()
    {
        if (FailCalls) throw new InvalidOperationException("java.lang.NoClassDefFoundError: the ad network's library is not in this build");
    }
}
