using System.Diagnostics;
using System.Globalization;
using Engine;
using Quarnel;

namespace Framework.Bench;

/// <summary>Times the registry's full start-up with the packaged configuration and every service of the program.</summary>
public static class StartupBench
{
    public static string Run()
    {
        string data = Path.Combine(Path.GetTempPath(), "truckpark-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        AppInfo.PersistentDataPath = data;
        EngineLog.EchoToStandardOutput = false;
        try
        {
            bool? result = null;
            var clock = Stopwatch.StartNew();
            Core.TryInitializeAutomatically();
            Core.InitializationSucceeded += () => result ??= true;
            Core.InitializationFailed += () => result ??= false;
            if (Core.IsInitialized)
            {
                result = true;
            }

            double cold = clock.Elapsed.TotalMilliseconds;
            double jit = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
            long methods = System.Runtime.JitInfo.GetCompiledMethodCount();
            int services = Core.CoreInitializer.CoreServiceInitializers?.Count ?? 0;

            // Warm: the same start-up again after a full shut-down, code already compiled.
            Core.ShutDown(true);
            ConfigTools.ResetConfigCache();
            clock.Restart();
            Core.Initialize(null);
            double warm = clock.Elapsed.TotalMilliseconds;

            return string.Format(CultureInfo.InvariantCulture,
                "core start-up: {0} with {1} services; first start in the process {2:F1} ms (of which {3:F1} ms compiling {4} methods), again after a shut-down {5:F2} ms; budget 50 ms",
                result == true && Core.IsInitialized ? "succeeded" : "FAILED", services, cold, jit, methods, warm);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
