/*
 * Plays a level from start to finish on a headless host and reports how it ended. Record drives
 * the plan's route, saves the input that won as a solution file, then proves that file through
 * Replay; both go through Run and differ only in the driver they attach. Surfaces loads a level
 * without playing it. Game state, settings and paths are static and are reset around every host,
 * so two calls must not overlap in one process.
 */
namespace LevelForge;

/// <summary>Runs one level on the headless game as the player would meet it, driven by its route or its solution.</summary>
static class Recorder
{
    /// <param name="Pose">The truck's resting place as exact bits, so a change to the physics shows in a check.</param>
    public readonly record struct Result(bool Won, string Outcome, int Steps, float Seconds, int Lives, string Pose = "", double FramesPerSecond = 0)
    {
        public override string ToString() => $"{(Won ? "won " : "LOST")} {Outcome,-22} steps {Steps,5}  {Seconds,6:0.0} s  lives {Lives}  pose {Pose}";
    }

    /// <summary>
    /// A lost drive returns before anything is written, so an earlier solution file stays as it
    /// was. After a win the file is written first and then replayed, so a lost replay is reported
    /// but its file remains on disk.
    /// </summary>
    public static Result Record(string assets, LevelPlan plan)
    {
        // Both lambdas share this variable: Run calls the first to fill it once the host exists
        // and the second only after the drive, which is why the null-forgiving reads hold.
        RouteDriver? driver = null;
        var result = Run(assets, plan, () =>
        {
            driver = new GameObject(nameof(RouteDriver)).AddComponent<RouteDriver>();
            driver.route = plan.Builder.Route;
        }, () => driver!.Step);
        if (!result.Won) return result;
        var solution = driver!.recording;
        // The driver stops recording at gameFinish and adds one entry per step, so StepsToWin
        // matches the length of the recorded input.
        var recorded = new LevelSolution { Level = plan.Path, StepsToWin = result.Steps };
        foreach (var run in solution.Runs) recorded.Runs.Add(run);
        File.WriteAllText(Path.Combine(assets, plan.Path + ".solution.json"), recorded.ToJson());
        // what was written must win on its own
        var replay = Replay(assets, plan);
        return replay.Won ? result : replay with { Outcome = "replay lost: " + replay.Outcome };
    }

    /// <summary>
    /// A missing file counts as a lost result with zero steps instead of an exception.
    /// </summary>
    public static Result Replay(string assets, LevelPlan plan)
    {
        var file = Path.Combine(assets, plan.Path + ".solution.json");
        if (!File.Exists(file)) return new Result(false, "no solution", 0, 0, 0);
        var solution = LevelSolution.Parse(File.ReadAllText(file), file);
        SolutionPlayer? player = null;
        return Run(assets, plan, () => player = SolutionPlayer.Attach(solution), () => player!.Step);
    }

    /// <summary>The surfaces the level draws at road height with no ground under them (none for a sound level).</summary>
    public static List<string> Surfaces(string assets, LevelPlan plan)
    {
        var folder = Path.Combine(Path.GetTempPath(), "truckpark-forge", Guid.NewGuid().ToString("N"));
        Game.StaticState.Reset();
        EngineLog.EchoToStandardOutput = false;
        var options = new HostOptions { PersistentDataPath = Path.Combine(folder, "data"), CachePath = Path.Combine(folder, "cache"), AssetsPath = assets };
        try
        {
            // Declared inside the try, so the host is disposed before the finally block resets the
            // static state and deletes its folder.
            using var host = new HeadlessHost(options);
            Resources.Refresh();
            return LevelSurfaces.Uncovered(LevelFile.Load(plan.Path).Instantiate());
        }
        finally
        {
            Game.StaticState.Reset();
            Settings.Reset();
            AppInfo.ResetPaths();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The attach action runs after the host is up and before its first frame here; steps is read
    /// once the drive is over.
    /// </summary>
    static Result Run(string assets, LevelPlan plan, Action attach, Func<int> steps)
    {
        var folder = Path.Combine(Path.GetTempPath(), "truckpark-forge", Guid.NewGuid().ToString("N"));
        int index = Levels.ListedIndex(assets, plan);
        Game.StaticState.Reset();
        // Set after the reset, so the reset cannot undo it.
        ABTestManager.useAlternateFirstLevels = plan.Alternative;
        EngineLog.EchoToStandardOutput = false;
        var options = new HostOptions
        {
            PersistentDataPath = Path.Combine(folder, "data"),
            CachePath = Path.Combine(folder, "cache"),
            AssetsPath = assets,
            StartScene = 0,
            BeforeFirstScene = _ => Settings.SetInt("Level", index),
        };
        options.Scenes.Add(GameplayScene.Definition());
        try
        {
            using var host = new HeadlessHost(options);
            Resources.Refresh();
            attach();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            long frameBefore = Time.FrameCount;
            // Missing vehicles or components compare as not finished, so the wait goes on until
            // the limit of 14,400.
            bool ended = host.RunUntil(() => PlayerVehicle.Current?.GetComponent<TruckEvents>()?.gameFinish == true, 60 * 240);
            double fps = (Time.FrameCount - frameBefore) / Math.Max(clock.Elapsed.TotalSeconds, 1e-9);
            int n = steps();
            float seconds = n * Time.FixedDeltaTime;
            int lives = PlayerReferences.instance?.playerHealth ?? 0;
            string pose = Pose(PlayerVehicle.Current);
            if (!ended) return new Result(false, "never ended", n, seconds, lives, pose, fps);
            // Steps, lives and pose are already taken; this extra time only lets an end screen
            // appear.
            host.RunSeconds(3.5);
            // Checked before the level-complete screen, so a visible fail screen decides the
            // result.
            if (UIFailScreen.instance is { isVisible: true } fail) return new Result(false, "failed " + fail.ShownState, n, seconds, lives, pose, fps);
            bool won = UILevelComplete.instance?.isVisible == true;
            return new Result(won, won ? "parked" : "no level-complete screen", n, seconds, lives, pose, fps);
        }
        finally
        {
            Game.StaticState.Reset();
            Settings.Reset();
            AppInfo.ResetPaths();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Writes the raw bits of each float as eight hex digits, so 1.0 becomes 3f800000 and a change
    /// in the last bit shows.
    /// </summary>
    static string Pose(VehicleController? vehicle)
    {
        if (vehicle is null) return "-";
        var p = vehicle.Transform.Position;
        var q = vehicle.Transform.Rotation;
        return string.Join(' ', new[] { p.X, p.Z, q.Y, q.W }.Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8", System.Globalization.CultureInfo.InvariantCulture)));
    }
}
