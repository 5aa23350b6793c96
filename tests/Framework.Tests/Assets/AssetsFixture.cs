using Fakes;
using Framework.Tests.Support;
using Quarnel;
using Quarnel.Assets;
using Quarnel.Engine;

namespace Framework.Tests.Assets;

/// <summary>
/// An assets service started on a headless host with its own data folder, reading a fixture
/// configuration, beside a loopback file server. Frames are stepped by hand, so main-thread events
/// arrive only when the test steps.
/// </summary>
public sealed class AssetsFixture : IDisposable
{
    public AssetsFixture(string? coreAssetsJson = null, Action<HostOptions>? configure = null, Action<AssetsFixture>? beforeStart = null)
    {
        Host = new HostFixture(configure);
        Log = new LogRecorder();
        Server = new AssetServer();
        Behaviour = new GameObject("BehaviourHost").AddComponent<HostBehaviour>();
        var json = "{\"CoreAssets\": " + (coreAssetsJson ?? "{\"timeout\": 1000}") + "}";
        Service = new AssetsService(new Quarnel.Config(Json.GetPropertyTreeFromJson(json.Replace("{server}", Server.Url(""), StringComparison.Ordinal))));
        beforeStart?.Invoke(this);
        ((ICoreServiceBase)Service).Initialize();
    }

    public HostFixture Host { get; }

    public LogRecorder Log { get; }

    public AssetServer Server { get; }

    public HostBehaviour Behaviour { get; }

    public AssetsService Service { get; }

    public string DataFolder => Application.PersistentDataPath;

    public string Data(string relative) => Path.Combine(DataFolder, relative);

    public void Write(string relative, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Data(relative))!);
        File.WriteAllText(Data(relative), text);
    }

    /// <summary>Steps frames until the condition holds (10 s at most); the frame count it took.</summary>
    public int StepUntil(Func<bool> done)
    {
        var frames = 0;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("The assets request did not end.");
            Thread.Sleep(2);
            Host.Step();
            frames++;
        }
        return frames;
    }

    /// <summary>Steps on for a while, so that a second, wrong callback would show.</summary>
    public void StepFor(TimeSpan time)
    {
        var end = DateTime.UtcNow + time;
        while (DateTime.UtcNow < end)
        {
            Thread.Sleep(5);
            Host.Step();
        }
    }

    public void Dispose()
    {
        Server.Dispose();
        Log.Dispose();
        Host.Dispose();
    }
}

/// <summary>The callbacks of one temporary download, in the order they ran.</summary>
public sealed class TemporaryDownload
{
    public List<string> Calls { get; } = new();

    public IAssetFileDownloadRequest? Result { get; private set; }

    public int Endings { get; private set; }

    public bool OnMainThread { get; private set; } = true;

    public bool Done => Endings > 0;

    public TemporaryDownload Start(IAssetsService service, string url, uint version = 1)
    {
        service.DownloadTemporaryResource(url, version, p => Calls.Add("progress " + p.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)), r => End("succeeded", r), r => End("failed", r));
        return this;
    }

    void End(string what, IAssetFileDownloadRequest request)
    {
        Calls.Add(what);
        Result = request;
        Endings++;
        OnMainThread &= ThreadUtility.IsMainThread;
    }
}
