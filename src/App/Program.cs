using System.Runtime;
using App;
using App.Samples;

CollectionFreeStart.Begin();
StartWarmUp.Begin();

// the methods the last start compiled are compiled again on spare cores from the start of this one
// (the record is kept in the cache folder; without it the start is as it always was)
try
{
    var jitProfiles = Path.Combine(Engine.App.AppInfo.TemporaryCachePath, "startup");
    Directory.CreateDirectory(jitProfiles);
    ProfileOptimization.SetProfileRoot(jitProfiles);
    ProfileOptimization.StartProfile("game.jitprofile");
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }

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

// a sample option opens that sample; otherwise the game itself, at the stored level
var sample = options.Sample?.Create();

// the game needs its levels: a broken install is said in one sentence before any window opens
if (sample is null)
{
    if (LevelCatalog.InstallProblem() is { } problem)
    {
        Console.Error.WriteLine(problem);
        return 1;
    }
    var catalog = LevelCatalog.Load();
    int levels = catalog.LevelPaths.Length;
    int minigames = catalog.SpecialLevelPaths.Length;
    if (options.Minigame > minigames)
    {
        Console.Error.WriteLine($"--minigame {options.Minigame} is past the end of the minigame list, which has {minigames} minigames (--minigame 1 to {minigames}).");
        return 2;
    }
    if (options.Level > levels)
    {
        Console.Error.WriteLine($"--level {options.Level} is past the end of the level list, which has {levels} levels (--level 1 to {levels}).");
        return 2;
    }
}
if (sample is YardSample yard) yard.IconPath = options.IconPath;

// a player's console holds warnings, errors and what the game does; --verbose adds the debug traces
EngineLog.ShowDebug = options.Verbose;
var hostOptions = new DesktopHostOptions { VerboseNativeLog = options.Verbose };
hostOptions.Host.FrameLimit = options.Frames;
hostOptions.Host.ScreenshotPath = options.ScreenshotPath;
hostOptions.Host.ReportStats = options.Stats;
hostOptions.Host.ScreenWidth = options.Width;
hostOptions.Host.ScreenHeight = options.Height;
var gameplay = new GameplayScene.Options { Services = true, TestLevel = options.Level, Autoplay = options.Autoplay };
var game = GameplayScene.Definition(gameplay);
hostOptions.Host.Scenes.Add(sample is not null
    ? new SceneDefinition(options.Sample!.Name, sample.Build)
    : new SceneDefinition(game.Name, () =>
    {
        game.Build();
        if (options.Replay > 0 || options.Rate)
            new GameObject(nameof(PromptOpener)).AddComponent<PromptOpener>().Set(options.Replay - 1, options.Rate);
    }));
// the levels and fonts are read while the window opens
if (sample is null) _ = GameplayScene.Preload(gameplay);
hostOptions.Host.StartScene = 0;
// a minigame to open: stored as the game arms one, so the first load plays it
if (options.Minigame > 0)
    hostOptions.Host.BeforeFirstScene = _ => Game.Play.Level.LevelProgress.ArmMinigame(options.Minigame);
// the display's insets: the device's own, or those the command line gives for this run
var armMinigame = hostOptions.Host.BeforeFirstScene;
hostOptions.Host.BeforeFirstScene = world =>
{
    // a new game starts from a fresh state, as every headless game of the tests and tools does; it is
    // put back on the thread that builds the first scene, so the window starts opening that much sooner
    Game.StaticState.Reset();
    // the models on show are read while the window opens; after the reset, which forgets them
    if (sample is null) _ = GameplayScene.PreloadModels();
    armMinigame?.Invoke(world);
    CollectionFreeStart.EndAfterFirstFrame(world);
    Platform.Device.DeviceStandIn.ApplySafeArea(world);
    if (options.SafeArea is { } insets) world.SafeAreaInsets = insets;
};

// the framework starts its services at the engine's start hooks; a sample starts none (no consent dialog over it)
Quarnel.FrameworkBootstrap.Attach(hostOptions.Host, startServices: sample is null);

var host = new DesktopHost(hostOptions);
sample?.Configure(host);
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
