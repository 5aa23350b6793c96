using Game.Tests.Play;
using Platform.Mediation;

namespace Game.Tests.Screens;

/// <summary>The gameplay scene with the ad facade on the mediation stand-in, brought to its fail screen.</summary>
sealed class LostLevel : IDisposable
{
    public LostLevel(int storedLevel, Action<MediationScript>? script = null, Action? beforeStart = null)
    {
        Fixture = new LevelFixture(() =>
        {
            Settings.SetInt("Level", storedLevel);
            FakeRemoteConfig.Bind();
            Sdk = StandInAds.Start(script);
            beforeStart?.Invoke();
        });
    }

    public LevelFixture Fixture { get; }
    public MediationSdk Sdk { get; private set; } = null!;
    public UIFailScreen Screen => UIFailScreen.instance ?? throw new InvalidOperationException("no fail screen");

    /// <summary>Hands over, presses the wheel (the clock starts) and lets the clock run out.</summary>
    public void LoseByTime()
    {
        var f = Fixture;
        Assert.True(f.RunToControl(), "the intro never handed over");
        f.Player.GameTimer = 0.3f;
        UIManager.RaiseWheelPressed();
        Assert.True(f.RunUntil(() => f.Failed is not null, 2), "the clock never ran out");
        Assert.Equal(UIFailScreen.LevelFailState.NoTime, f.Failed);
    }

    /// <summary>Hands over and drives the truck, on its last life, into an obstacle just ahead.</summary>
    public GameObject LoseByLives()
    {
        var f = Fixture;
        Assert.True(f.RunToControl(), "the intro never handed over");
        f.Player.playerHealth = 1;
        var wall = f.ObstacleAhead(3f);
        f.Drive(0f, 1);
        Assert.True(f.RunUntil(() => f.Failed is not null, 10), "the truck never hit the wall");
        Assert.Equal(UIFailScreen.LevelFailState.NoLives, f.Failed);
        f.Drive(0f, 0);
        return wall;
    }

    /// <summary>Presses a button with the mouse, as a player would.</summary>
    public void Click(Button button)
    {
        var host = Fixture.Host;
        host.Input.SetPointer(((RectTransform)button.Transform).ScreenCenter);
        host.Step();
        host.Input.SetButton(0, true);
        host.Step(3);
        host.Input.SetButton(0, false);
        host.Step();
    }

    public bool RunToNextScene(LevelManager before, double seconds = 10) =>
        Fixture.Game.RunUntil(() => LevelManager.instance is { } m && m != before, seconds);

    public void Dispose() => Fixture.Dispose();
}
