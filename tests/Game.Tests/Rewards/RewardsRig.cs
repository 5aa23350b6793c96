using RewardsBackend;

namespace Game.Tests.Rewards;

/// <summary>
/// A rewards client in a scene of its own on the headless host, talking to the fake backend on
/// 127.0.0.1. While an attempt is out the game clock stands still, so game-time gaps read exactly.
/// </summary>
public sealed class RewardsRig : IDisposable
{
    public const string Scene = "Rewards";
    public const string GameId = "truckpark-test";

    /// <param name="login">False keeps the client from logging in when it starts, for tests of single requests.</param>
    /// <param name="wallet">Builds the HUD's sats counter and the wallet and captcha screens into the scene too.</param>
    /// <param name="daily">Builds the daily spin, the streak calendar and the coin balance too.</param>
    /// <param name="account">An account made at the backend before the game starts, which the game then logs in as.</param>
    /// <param name="scene">Builds more into the scene, given the HUD and the canvas.</param>
    public RewardsRig(bool login = true, Action? beforeStart = null, BackendOptions? backend = null, double attemptSeconds = 2, string? url = null, bool wallet = false,
        bool daily = false, Action<Account>? account = null, Action<Transform, Transform>? scene = null)
    {
        startsLogin = login;
        Backend = new BackendServer(backend ?? new BackendOptions { Rules = new BackendRules { GameId = GameId }, Keys = SharedKeys.Value });
        Log = EngineLog.Capture();
        Game = new GameTestHost(o =>
        {
            o.Scenes.Add(new SceneDefinition(Scene, () => BuildScene(wallet || daily, daily, scene)));
            o.BeforeFirstScene = _ =>
            {
                RewardsSettings.Current = new RewardsSettings
                {
                    DevUrl = url ?? Backend.BaseUrl,
                    Server = ZBDAPI.SERVER.DEV,
                    GameId = GameId,
                    AttemptTimeLimit = TimeSpan.FromSeconds(attemptSeconds),
                    WalletUrl = url ?? Backend.BaseUrl,
                };
                if (!login) ZBDAPI.startedlogin = true;
                if (account is not null)
                {
                    var a = Backend.Accounts.Create();
                    account(a);
                    Settings.SetString(ZBDAPI.GuidKey, a.Id);
                }
                beforeStart?.Invoke();
            };
            o.StartScene = 0;
        });
    }

    readonly bool startsLogin;

    /// <summary>One key pair for the tests' backends: making one is the slowest part of a backend's start.</summary>
    public static readonly Lazy<BackendKeys> SharedKeys = new(() => new BackendKeys());

    public BackendServer Backend { get; }
    public GameTestHost Game { get; }
    public LogCapture Log { get; }
    public static double Now => Time.TimeSinceStart;

    static void BuildScene(bool wallet, bool daily, Action<Transform, Transform>? more)
    {
        var go = new GameObject(nameof(ZBDAPI));
        go.SetActive(false);
        var client = go.AddComponent<ZBDAPI>();
        client.server = ZBDAPI.SERVER.DEV;
        client.ZBDGameID = GameId;
        client.trackingLink = "https://wallet-app.example/download";
        go.SetActive(true);
        if (!wallet && more is null) return;
        var canvas = global::Game.Play.Scene.UIBuild.Canvas("Canvas");
        var hud = global::Game.Play.Scene.UIBuild.Fill("UiHud", canvas.Transform);
        if (wallet) WalletLayout.Build(hud, canvas.Transform);
        if (daily)
        {
            new GameObject(CoinsManager.ObjectName).AddComponent<CoinsManager>();
            DailyRewardsLayout.Build(hud, canvas.Transform);
        }
        more?.Invoke(hud, canvas.Transform);
        new GameObject(nameof(EventSystem)).AddComponent<SceneEventSystem>();
    }

    /// <summary>A press held for a few frames on the control's centre, as a finger does.</summary>
    public void Tap(Component control)
    {
        var input = Game.Host.Input;
        input.SetPointer(((RectTransform)control.Transform).ScreenCenter);
        Game.Step();
        input.SetButton(0, true);
        Game.Step(3);
        input.SetButton(0, false);
        Game.Step();
    }

    /// <summary>Taps the field and types the text into it.</summary>
    public void Type(InputField field, string text)
    {
        Tap(field);
        Game.Host.Input.TypeText(text);
        Game.Step(2);
    }

    /// <summary>Presses and releases the back key.</summary>
    public void Back()
    {
        Game.Host.Input.SetKey(Key.Escape, true);
        Game.Step();
        Game.Host.Input.SetKey(Key.Escape, false);
        Game.Step();
    }

    /// <summary>
    /// Steps frames until the condition holds or the game time is up; while an answer is on its way the
    /// clock waits for it. The wall-clock limit only guards against a hang: a machine busy with other
    /// builds may take many seconds for what the game counts as a few, and must not end a run early.
    /// While the game is paused (a full-screen ad) the seconds are counted on the unpaused clock.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double gameSeconds = 60, double wallSeconds = 90)
    {
        var wall = DateTime.UtcNow.AddSeconds(wallSeconds);
        // this game's own clock, read the same way before and after each step
        var clock = Game.Host.World.Clock;
        double until = clock.Time + gameSeconds, unscaledUntil = clock.UnscaledTime + gameSeconds;
        bool paused = false;
        while (!condition())
        {
            Note();
            if (DateTime.UtcNow > wall || clock.Time > until) return false;
            if (paused && clock.UnscaledTime > unscaledUntil) return false;
            if (ZBDTransfer.AwaitingAnswer) { Thread.Sleep(1); continue; }
            double before = clock.Time;
            Game.Step();
            paused = clock.Time == before;
        }
        return true;
    }

    readonly List<(JournalEntry Entry, double At)> seen = new();

    /// <summary>Every request the backend received, with the game time it was sent at.</summary>
    public IReadOnlyList<(JournalEntry Entry, double At)> Seen
    {
        get
        {
            Note();
            return seen;
        }
    }

    public double[] SentAt(string path) => Seen.Where(s => s.Entry.Path == path).Select(s => s.At).ToArray();

    // the clock does not move while an answer is out, so the time noted here is the time of sending
    void Note()
    {
        var journal = Backend.Journal;
        for (int i = seen.Count; i < journal.Count; i++) seen.Add((journal[i], Now));
    }

    /// <summary>Steps on for the game seconds, waiting out answers on the way.</summary>
    public void Run(double gameSeconds) => RunUntil(() => false, gameSeconds);

    /// <summary>Logs in as a fresh account (the client does so itself when it starts) and waits for the four fetches of the game login.</summary>
    public void LogIn()
    {
        if (!startsLogin) ZBDAPI.Login();
        Assert.True(RunUntil(() => ZBDAPI.localGameData is not null && ZBDAPI.spinData is not null
            && ZBDAPI.streakData is not null && ZBDAPI.userStreakData is not null), "the session never got going");
    }

    public Account Account => Backend.Accounts.Find(ZBDAPI.savedGUID) ?? throw new InvalidOperationException("no account");

    /// <summary>Loads the scene again, as every level start does; the new client wakes at the end of the frame.</summary>
    public void Reload()
    {
        SceneManager.Current.Load(Scene);
        Game.Step(2);
    }

    public void Dispose()
    {
        Game.Dispose();
        Log.Dispose();
        Backend.Dispose();
    }
}
