using App;
using App.Samples;
using Engine;
using Engine.Desktop;

if (!AppOptions.TryParse(args, out var options, out var error))
{
    Console.Error.WriteLine(error);
    Console.Error.Write(AppOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.Write(AppOptions.Usage);
    return 0;
}

// until the game's own scenes arrive, the window opens on the demo scene
var entry = options.Sample ?? SampleTable.Find("--demo-sample")!;
var sample = entry.Create();

var hostOptions = new DesktopHostOptions
{
    FrameLimit = options.Frames,
    ScreenshotPath = options.ScreenshotPath,
    ReportStats = options.Stats,
    VerboseNativeLog = options.Verbose,
};
hostOptions.Host.ScreenWidth = options.Width;
hostOptions.Host.ScreenHeight = options.Height;
hostOptions.Host.Scenes.Add(new SceneDefinition(entry.Name, sample.Build));
hostOptions.Host.StartScene = 0;

// the framework starts its services at the engine's start hooks
Quarnel.FrameworkBootstrap.Attach(hostOptions.Host);

var host = new DesktopHost(hostOptions);
sample.Configure(host);
try
{
    host.Run();
}
catch (DesktopUnavailableException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
return 0;
