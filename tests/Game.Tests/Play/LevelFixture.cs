using System.Numerics;

namespace Game.Tests.Play;

/// <summary>The gameplay scene on a headless host, with helpers to reach play, drive the truck and read the outcome.</summary>
public sealed class LevelFixture : IDisposable
{
    /// <param name="beforeStart">Runs before the first scene is built: stored progress and flags go here.</param>
    public LevelFixture(Action? beforeStart = null, string catalog = LevelCatalog.DefaultPath, int testLevel = -1)
    {
        Game = new GameTestHost(o =>
        {
            o.Scenes.Add(GameplayScene.Definition(new GameplayScene.Options { Catalog = catalog, TestLevel = testLevel }));
            o.BeforeFirstScene = _ => beforeStart?.Invoke();
            o.StartScene = 0;
        });
    }

    /// <summary>A fixture whose stored progress is at level <paramref name="level"/>.</summary>
    public static LevelFixture AtLevel(int level, bool alternative = false) => new(() =>
    {
        Settings.SetInt("Level", level);
        ABTestManager.useAlternateFirstLevels = alternative;
    });

    public GameTestHost Game { get; }
    public HeadlessHost Host => Game.Host;

    public LevelManager Manager => LevelManager.instance ?? throw new InvalidOperationException("no level manager");
    public LevelStartManager Intro => LevelStartManager.Current ?? throw new InvalidOperationException("no level placed");
    public VehicleController Truck => PlayerVehicle.Current ?? throw new InvalidOperationException("no player vehicle");
    public PlayerReferences Player => PlayerReferences.instance ?? throw new InvalidOperationException("no player");
    public TruckEvents Events => Truck.GetComponent<TruckEvents>() ?? throw new InvalidOperationException("no truck events");
    public UIRefs Refs => UIManager.instance?.uiRefs ?? throw new InvalidOperationException("no interface");

    /// <summary>The placed level's file name without folder or extension ("level_03").</summary>
    public string PlacedLevel => Path.GetFileNameWithoutExtension(Manager.PlacedTemplate?.Source ?? "");

    public bool Ended => PlayerVehicle.Current?.GetComponent<TruckEvents>()?.gameFinish == true;
    public bool Won => UILevelComplete.instance?.isVisible == true;
    public UIFailScreen.LevelFailState? Failed => UIFailScreen.instance is { isVisible: true } s ? s.ShownState : null;

    /// <summary>Steps until the intro hands over control; false when it never does.</summary>
    public bool RunToControl(double seconds = 20) => RunUntil(() => LevelStartManager.Current?.ControlGiven == true, seconds);

    public void Steps(int frames) => Host.Step(frames);

    /// <summary>A press on the button's centre, held for a few frames, as a player's tap.</summary>
    public void Click(Button button)
    {
        Host.Input.SetPointer(((RectTransform)button.Transform).ScreenCenter);
        Host.Step();
        Host.Input.SetButton(0, true);
        Host.Step(3);
        Host.Input.SetButton(0, false);
        Host.Step();
    }
    public void Seconds(double seconds) => Host.RunSeconds(seconds);

    /// <summary>Steps until the condition holds, at most the given game seconds.</summary>
    public bool RunUntil(Func<bool> condition, double seconds) => Host.RunUntil(condition, (int)Math.Ceiling(seconds * 60));

    /// <summary>Drives the level from its stored solution; call before the first frame.</summary>
    public SolutionPlayer Play(string levelPath) =>
        SolutionPlayer.Attach(LevelSolution.TryLoad(levelPath) ?? throw new InvalidOperationException("no solution beside " + levelPath));

    /// <summary>Drives the truck from now on with this steering and gear, as a driver in the player's place would.</summary>
    public void Drive(float steer, int gear) => (hand ??= new GameObject("TestDriver").AddComponent<HeldDriver>()).Apply(Truck, steer, gear);

    HeldDriver? hand;

    sealed class HeldDriver : DriverInput;

    /// <summary>An obstacle box standing <paramref name="ahead"/> metres in front of the truck's nose.</summary>
    public GameObject ObstacleAhead(float ahead, string tag = "EnvironmentHitable")
    {
        var t = Truck.Transform;
        var go = new GameObject("TestObstacle") { Tag = tag };
        go.Transform.Position = t.Position + t.Forward * (3.5f + ahead + 0.5f);
        go.Transform.Rotation = t.Rotation;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(6f, 2f, 1f);
        box.Center = new Vector3(0f, 1f, 0f);
        return go;
    }

    /// <summary>A value of the player's own settings file as a later launch would read it (-1 when it has none).</summary>
    public static int OnDisk(string key)
    {
        Settings.Flush();
        return new SettingsStore(DevelopmentLevel.PlayerSettingsPath).GetInt(key, -1);
    }

    public void Dispose() => Game.Dispose();
}
