using Game.Tests.Play;
using Platform.Mediation;

namespace Game.Tests.Minigames;

/// <summary>
/// The gameplay scene with a minigame stored as the next level, the ad facade on the mediation
/// stand-in, and helpers to watch the start video, press the interface and read the result.
/// </summary>
sealed class MinigameFixture : IDisposable
{
    public const string DragRace = "levels/minigame_drag_race", TugOfWar = "levels/minigame_tug_of_war", Race = "levels/minigame_race";
    public static readonly string[] All = [DragRace, TugOfWar, Race];

    /// <param name="number">The 1-based minigame to play (its place in the special-level list).</param>
    /// <param name="beforeLevel">Runs before the scene is built, after the stand-ins are set up (a recorded input goes here).</param>
    public MinigameFixture(int number, Action<MediationScript>? script = null, Action? beforeLevel = null, int storedLevel = 6,
        params (string Key, string Value)[] remote)
    {
        Fixture = new LevelFixture(() =>
        {
            Settings.SetInt("Level", storedLevel);
            Settings.SetInt(LevelProgress.SpecialLevelKey, 1);
            Settings.SetInt(LevelProgress.SpecialLevelIdKey, number);
            FakeRemoteConfig.Bind(remote);
            Sdk = StandInAds.Start(script);
            beforeLevel?.Invoke();
        });
    }

    public LevelFixture Fixture { get; }
    public MediationSdk Sdk { get; private set; } = null!;
    public HeadlessHost Host => Fixture.Host;
    public RaceLevelGamePlayUi Ui => RaceLevelGamePlayUi.Instance ?? throw new InvalidOperationException("no minigame interface");

    public static string PathOf(int number) => All[number - 1];

    /// <summary>Steps until the video button can be pressed (a video is there and the button has popped in).</summary>
    public bool RunToVideo(double seconds = 10)
    {
        // the panel is laid out at the scene's first frame: before it, the button only looks ready
        Host.Step();
        return Fixture.Game.RunUntil(() => RaceLevelGamePlayUi.Instance is { RVButton: { Interactable: true } b } && b.Transform.LocalScale.X >= 1f, seconds);
    }

    /// <summary>Presses a button with the mouse, held for a few frames, as a player would.</summary>
    public void Click(Button button)
    {
        Host.Input.SetPointer(((RectTransform)button.Transform).ScreenCenter);
        Host.Step();
        Host.Input.SetButton(0, true);
        Host.Step(3);
        Host.Input.SetButton(0, false);
        Host.Step();
    }

    /// <summary>Presses the video button and waits for the watched video to start the minigame.</summary>
    public void WatchVideo()
    {
        Assert.True(RunToVideo(), "the video button was never offered");
        Click(Ui.RVButton!);
        Assert.True(Fixture.Game.RunUntil(() => Ui.isGameStarted, 15), "the watched video did not start the minigame");
    }

    /// <summary>Presses the video button and waits for the video to close (watched or not) and its answer to arrive.</summary>
    public void WatchVideoUntilClosed()
    {
        Assert.True(RunToVideo(), "the video button was never offered");
        Click(Ui.RVButton!);
        Assert.True(Fixture.Game.RunUntil(() => Sdk.Card is null, 10), "the video never closed");
        Fixture.Game.Settle();
    }

    public bool RunUntil(Func<bool> condition, double gameSeconds) => Fixture.RunUntil(condition, gameSeconds);

    public bool Won => Fixture.Won;
    public UIFailScreen.LevelFailState? Failed => Fixture.Failed;

    public void Dispose() => Fixture.Dispose();
}
