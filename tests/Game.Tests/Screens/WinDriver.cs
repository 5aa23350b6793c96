using Game.Tests.Play;
using Platform.Mediation;

namespace Game.Tests.Screens;

/// <summary>
/// Wins every level the scene places, scene after scene: with the level's recorded solution when it
/// has one, otherwise by steering nose-first at the spot (enough for a spot straight ahead). It lives
/// across scene loads and is made before the first scene, so it acts before the truck in each step.
/// </summary>
sealed class WinDriver : DriverInput
{
    [NonSerializedField] LevelStartManager? level;
    [NonSerializedField] LevelSolution? solution;
    [NonSerializedField] int step, runIndex, runStart;

    public static WinDriver Attach()
    {
        var go = new GameObject(nameof(WinDriver));
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<WinDriver>();
    }

    public override void FixedUpdate()
    {
        // plays a bonus level it is offered, as the game's own solution player does
        if (UIBonusLevel.instance is { isVisible: true } offer) offer.Play();
        var intro = LevelStartManager.Current;
        var vehicle = PlayerVehicle.Current;
        if (intro is null || !intro.ControlGiven || vehicle is null || !TruckEvents.InPlay) return;
        if (intro != level)
        {
            level = intro;
            var catalog = LevelCatalog.Load();
            int played = LevelManager.isReplayingLevel ? LevelManager.currentReplayLevel : LevelManager.currentLevel;
            solution = LevelSolution.TryLoad(catalog.LevelPaths[played % catalog.LevelPaths.Length]);
            step = runIndex = runStart = 0;
            TakeWheel();
        }
        if (solution is not null)
        {
            var (steer, gear) = solution.At(step++, ref runIndex, ref runStart);
            Apply(vehicle, steer, gear);
            return;
        }
        var spot = GameObject.FindObjectOfType<WinTrigger>();
        if (spot is null) return;
        var local = vehicle.Transform.InverseTransformPoint(spot.Transform.Position - spot.Transform.Forward);
        Apply(vehicle, Math.Clamp(MathF.Atan2(local.X, local.Z) * 2f, -1f, 1f), 1);
    }
}

/// <summary>The gameplay scene with the ad facade on the mediation stand-in, played from a stored level to its level-complete screen.</summary>
sealed class WonLevel : IDisposable
{
    public WonLevel(int storedLevel = 0, Action<MediationScript>? script = null, Action? beforeStart = null)
    {
        Fixture = new LevelFixture(() =>
        {
            Settings.SetInt("Level", storedLevel);
            FakeRemoteConfig.Bind();
            Sdk = StandInAds.Start(script);
            beforeStart?.Invoke();
            WinDriver.Attach();
        });
    }

    public LevelFixture Fixture { get; }
    public MediationSdk Sdk { get; private set; } = null!;
    public UILevelComplete Screen => UILevelComplete.instance ?? throw new InvalidOperationException("no level-complete screen");

    /// <summary>Plays to the win and on until both collect buttons are up.</summary>
    public UILevelComplete PlayToCollect()
    {
        Assert.True(Fixture.RunToControl(), "the intro never handed over");
        Assert.True(Fixture.RunUntil(() => Fixture.Won, 90), "the level was not won");
        Assert.True(Fixture.RunUntil(() => Screen.Skip_Button!.LocalScale.X == 1f, 20), "the collect button never came up");
        return Screen;
    }

    /// <summary>Steps until the scene has been built again (a new level manager) and the wall-clock waits of the ad callbacks.</summary>
    public bool RunToNextScene(LevelManager before, double seconds = 10) =>
        Fixture.Game.RunUntil(() => LevelManager.instance is { } m && m != before, seconds);

    /// <summary>Waits for the unlock progress that follows a won level and presses its continue; false when it never shows.</summary>
    public bool ContinuePastUnlockProgress(double seconds = 10)
    {
        if (!Fixture.Game.RunUntil(() => UISilhouetteScreen.instance is { isVisible: true }, seconds)) return false;
        UISilhouetteScreen.instance!.OnClickLoseIt();
        return true;
    }

    public void Dispose() => Fixture.Dispose();
}
