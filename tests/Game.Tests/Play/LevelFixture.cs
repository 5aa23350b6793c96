namespace Game.Tests.Play;

/// <summary>The gameplay scene on a headless host, with helpers to reach play and drive the truck.</summary>
public sealed class LevelFixture : IDisposable
{
    public LevelFixture(Action<LevelFixture>? beforeStart = null, string catalog = LevelCatalog.DefaultPath, int testLevel = -1)
    {
        ResetStatics();
        Game = new GameTestHost(o =>
        {
            o.Scenes.Add(GameplayScene.Definition(new GameplayScene.Options { Catalog = catalog, TestLevel = testLevel }));
            o.BeforeFirstScene = _ => beforeStart?.Invoke(this);
            o.StartScene = 0;
        });
    }

    public GameTestHost Game { get; }
    public HeadlessHost Host => Game.Host;

    public LevelManager Manager => LevelManager.instance ?? throw new InvalidOperationException("no level manager");
    public LevelStartManager Intro => LevelStartManager.Current ?? throw new InvalidOperationException("no level placed");
    public VehicleController Truck => PlayerVehicle.Current ?? throw new InvalidOperationException("no player vehicle");
    public PlayerReferences Player => PlayerReferences.instance ?? throw new InvalidOperationException("no player");
    public TruckEvents Events => Truck.GetComponent<TruckEvents>() ?? throw new InvalidOperationException("no truck events");

    public bool Won => UILevelComplete.instance?.isVisible == true;
    public UIFailScreen.LevelFailState? Failed => UIFailScreen.instance is { isVisible: true } s ? s.ShownState : null;

    /// <summary>Steps until the intro hands over control; false when it never does.</summary>
    public bool RunToControl(double seconds = 20) => Host.RunUntil(() => LevelStartManager.Current?.ControlGiven == true, (int)(seconds * 60));

    public void Steps(int frames) => Host.Step(frames);

    /// <summary>Steps until the condition holds, at most the given game seconds.</summary>
    public bool RunUntil(Func<bool> condition, double seconds) => Host.RunUntil(condition, (int)(seconds * 60));

    /// <summary>Statics of the level loop outlive a scene; each test starts from the state of a fresh launch.</summary>
    public static void ResetStatics()
    {
        LevelManager.currentLevel = 0;
        LevelManager.currentLevelDisplayNumber = 0;
        LevelManager.currentReplayLevel = 0;
        LevelManager.isReplayingLevel = false;
        LevelManager.isMinigame = false;
        TruckEvents.InPlay = false;
        TruckEvents.notCollidable = false;
        WinTrigger.reverseParked = false;
        LevelStartManager.isCurrentLevelReverse = false;
        ABTestManager.useAlternateFirstLevels = false;
        ABTestManager.useMinigames = false;
        ABTestManager.minigameInterval = 3;
    }

    public void Dispose()
    {
        Game.Dispose();
        ResetStatics();
    }
}
