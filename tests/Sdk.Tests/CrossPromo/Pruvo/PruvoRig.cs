using AdServer;
using Quarnel.CrossPromo;
using Quarnel.CrossPromo.Pruvo;
using Quarnel.Engine;

namespace Sdk.Tests.CrossPromo.Pruvo;

/// <summary>
/// The framework on the headless host with a "CrossPromo.Pruvo" section, the ad server on a loopback
/// port (the section's address unless a test keeps its own), the scripted consent and identifier
/// services when asked for, and a recording controller per unit for the source a test starts.
/// </summary>
public sealed class PruvoRig : IDisposable
{
    readonly TimedLines timed = new();

    /// <param name="section">The section's JSON; "$server" stands for the loopback server's address without the final "/".</param>
    /// <param name="ownAddress">Keep the section's serviceUrl instead of pointing it at the loopback server.</param>
    public PruvoRig(string section = "{}", bool consent = false, bool identifier = false, bool ownAddress = false)
    {
        Server = new AdServerHost(new AdServerOptions { Log = ServerLines.Add });
        PruvoConfigNode.AddressOverride = ownAddress ? null : Server.BaseUrl;
        List<Type> services = [typeof(BehaviourHostService), typeof(ApplicationMetadataService)];
        if (consent) services.Add(typeof(ScriptedConsentService));
        if (identifier) services.Add(typeof(ScriptedAdvertisingIdService));
        Sdk = new SdkHost("{\"CrossPromo.Pruvo\": " + section.Replace("$server", Server.Url(""), StringComparison.Ordinal) + "}", [.. services]);
        EngineLog.AddSink(timed);
        foreach (var unit in Enum.GetValues<AdUnit>())
            Controllers[unit] = new RecordingController();
    }

    public AdServerHost Server { get; }

    public SdkHost Sdk { get; }

    /// <summary>What the server printed, one line per request.</summary>
    public List<string> ServerLines { get; } = new();

    public Dictionary<AdUnit, RecordingController> Controllers { get; } = new();

    /// <summary>The engine's real time at each "Querying" line.</summary>
    public IReadOnlyList<double> QueryTimes => timed.Times;

    public PruvoWaterfallSource Start()
    {
        var source = new PruvoWaterfallSource();
        source.Initialize(unit => Controllers[unit]);
        return source;
    }

    /// <summary>Steps frames until the source's query has ended.</summary>
    public void FinishQuery(PruvoWaterfallSource source, double seconds = 20) =>
        Assert.True(Sdk.RunUntil(() => source.Query is { IsCompleted: true }, seconds), "the query did not end");

    /// <summary>The connector's lines of one level, in order.</summary>
    public List<string> Lines(LogLevel level) =>
        Sdk.Log.Lines.Where(l => l.Level == level && (l.Message.StartsWith("[pruvo] ", StringComparison.Ordinal) || l.Message.StartsWith("Querying ", StringComparison.Ordinal))).Select(l => l.Message).ToList();

    public void Dispose()
    {
        EngineLog.RemoveSink(timed);
        Sdk.Dispose();
        Server.Dispose();
        PruvoConfigNode.AddressOverride = OfflineAdServer.Address;
        PruvoWaterfallSource.BannerWidth = PruvoWaterfallSource.DefaultBannerWidth;
    }

    sealed class TimedLines : ILogSink
    {
        readonly List<double> times = new();

        public IReadOnlyList<double> Times { get { lock (times) return times.ToArray(); } }

        public void Write(in LogLine line)
        {
            if (!line.Message.StartsWith("Querying ", StringComparison.Ordinal)) return;
            lock (times) times.Add(Time.RealtimeSinceStartup);
        }
    }
}
