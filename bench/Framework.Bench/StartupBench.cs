/*
 * Times the framework's start-up twice in one process. Constructing the headless host triggers the
 * first start, with the clock driven by the host's scene hooks; the second is a direct
 * Core.Initialize after a shut-down. The two Core events record the outcome, which decides whether
 * the second start is tried at all. Run returns the report as text and removes its data folder in
 * either case.
 */
using System.Diagnostics;
using System.Globalization;
using Quarnel;

namespace Framework.Bench;

/// <summary>
/// Times the registry's full start-up, as the game runs it: on the headless host, at the engine's hook
/// after the first scene, with the packaged configuration and every service of the program.
/// </summary>
public static class StartupBench
{
    public static string Run()
    {
        string data = Path.Combine(Path.GetTempPath(), "truckpark-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        EngineLog.EchoToStandardOutput = Environment.GetEnvironmentVariable("BENCH_VERBOSE") == "1";
        bool? result = null;
        // The first event to fire decides the result, since later ones find it set. It stays null
        // when neither fires, which counts as failure below.
        Core.InitializationSucceeded += () => result ??= true;
        Core.InitializationFailed += () => result ??= false;
        var clock = new Stopwatch();
        var options = new HostOptions { PersistentDataPath = data, CachePath = Path.Combine(data, "cache") };
        options.Scenes.Add(new SceneDefinition("empty", () => { }));
        options.StartScene = 0;
        options.BeforeFirstScene = _ => clock.Start();
        FrameworkBootstrap.Attach(options);
        // Added after Attach, so handlers that Attach put on this hook run before the clock stops.
        options.AfterFirstScene += _ => clock.Stop();
        try
        {
            using var host = new HeadlessHost(options);
            double cold = clock.Elapsed.TotalMilliseconds;
            double jit = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
            long methods = System.Runtime.JitInfo.GetCompiledMethodCount();
            int services = Core.CoreInitializer.CoreServiceInitializers?.Count ?? 0;
            bool succeeded = result == true && Core.IsInitialized;

            // Again after a full shut-down: the framework's code is compiled by now.
            double warm = double.NaN;
            // After a failed first start the warm figure stays NaN and is printed that way.
            if (succeeded)
            {
                Core.ShutDown(true);
                ConfigTools.ResetConfigCache();
                clock.Restart();
                Core.Initialize(null);
                warm = clock.Elapsed.TotalMilliseconds;
                Core.ShutDown(true);
            }

            return string.Format(CultureInfo.InvariantCulture,
                "core start-up: {0} with {1} services; first start in the process {2:F1} ms (the process compiled {3} methods in {4:F1} ms so far), again after a shut-down {5:F2} ms; budget 50 ms",
                succeeded ? "succeeded" : "FAILED", services, cold, methods, jit, warm);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
