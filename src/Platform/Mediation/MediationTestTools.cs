using System.Globalization;

namespace Platform.Mediation;

/// <summary>The SDK's own tools for testers: the integration check written to the log, and the test suite's panel.</summary>
public sealed partial class MediationSdk
{
    /// <summary>The state the two tools report, one line per check.</summary>
    public IReadOnlyList<string> IntegrationState()
    {
        bool init, inter, rewarded, bannerReady, bannerUp;
        lock (gate)
        {
            init = initialized;
            inter = interstitialReady;
            rewarded = rewardedAvailable;
            bannerReady = bannerLoaded;
            bannerUp = bannerVisible;
        }
        return
        [
            "App key: " + (AppKey.Length > 0 ? AppKey : "(none)"),
            "Initialized: " + Yes(init),
            "Consent: " + Yes(HasConsent),
            "User id: " + (UserId.Length > 0 ? UserId : "(none)"),
            "Interstitial: " + (inter ? "ready" : "not loaded"),
            "Rewarded video: " + (rewarded ? "available" : "not available"),
            "Banner: " + (bannerUp ? "showing" : bannerReady ? "loaded" : "not loaded"),
        ];
    }

    static string Yes(bool b) => b ? "yes" : "no";

    public void ValidateIntegration()
    {
        Journal.Record(nameof(ValidateIntegration));
        EngineLog.Info("Mediation integration check (" + PluginVersion + ")");
        foreach (var line in IntegrationState()) EngineLog.Info("Mediation integration check :: " + line);
    }

    /// <summary>A full-screen panel of the same state, with buttons to load and show each format.</summary>
    public void LaunchTestSuite()
    {
        Journal.Record(nameof(LaunchTestSuite));
        if (testSuite.IsAlive()) return;
        testSuite = TestSuitePanel.Open(this);
    }

    /// <summary>The test suite's panel while it is open.</summary>
    public TestSuitePanel? TestSuite => testSuite.OrNull();

    TestSuitePanel? testSuite;

    internal static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
}
