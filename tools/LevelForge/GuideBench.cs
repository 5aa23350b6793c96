/*
 * Measures the time and memory taken by Predictor.DoSimulation for three truck templates and
 * prints one line for each. Every template gets a fresh headless host and its own ground, is put
 * into reverse and stepped until it is moving under steady steering. The host is then left alone
 * while the same line is rebuilt in a tight loop, so the figures cover the rebuild and not the
 * game step.
 */
using System.Diagnostics;
using System.Numerics;

namespace LevelForge;

/// <summary>
/// What a full reverse line costs: each shipped truck backs on open ground at full lock, and its
/// line is rebuilt with all 250 points (no length or turn-back cut) many times over.
/// </summary>
static class GuideBench
{
    public static void Run(string assets)
    {
        foreach (var build in new[] { "vehicles/truck", "vehicles/truck_trailer", "vehicles/truck_fake_trailer" })
        {
            var folder = Path.Combine(Path.GetTempPath(), "truckpark-guide-bench-" + Environment.ProcessId);
            EngineLog.EchoToStandardOutput = false;
            // Static state outlives a host, so it is cleared before each template gets its own.
            Game.StaticState.Reset();
            using var host = new HeadlessHost(new HostOptions { PersistentDataPath = Path.Combine(folder, "data"), CachePath = Path.Combine(folder, "cache"), AssetsPath = assets });
            new GameObject("Ground").AddComponent<GroundArea>().Size = new Vector2(1000f, 1000f);
            var root = Template.Load(build).Instantiate(null, Vector3.Zero, Quaternion.Identity);
            var cab = root.GetComponentInChildren<VehicleController>()!;
            PlayerVehicle.Register(cab);
            var hand = new VehicleInput { Steering = 0.6f };
            PlayerVehicle.Driver = hand;
            // The exact type test passes over components derived from Predictor; Single throws
            // unless one plain Predictor remains.
            var line = cab.GetComponentsInChildren<Predictor>().Single(p => p.GetType() == typeof(Predictor));
            line.cutAtPivot = false;
            line.maxLineLength = float.MaxValue;
            root.GetComponentInChildren<FakeTrailer>()?.Enable();
            host.Step(3);
            cab.SelectGear(Engine.Vehicles.GearControl.Reverse);
            host.Step(30);

            // Gives the JIT time to compile and optimise the path before anything is timed.
            for (int i = 0; i < 2000; i++) line.DoSimulation(); // warm-up
            const int rebuilds = 20000;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var times = new double[5];
            for (int run = 0; run < times.Length; run++)
            {
                var watch = Stopwatch.StartNew();
                for (int i = 0; i < rebuilds; i++) line.DoSimulation();
                // Milliseconds for the run become microseconds per rebuild: 50 ms over 20000
                // rebuilds is 2.5 µs.
                times[run] = watch.Elapsed.TotalMilliseconds * 1000.0 / rebuilds;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Sorting puts the median of the five runs at index 2, with the fastest first and the
            // slowest last.
            Array.Sort(times);
            Console.WriteLine($"{build,-28} {line.line!.PositionCount} points: {times[2],7:0.0} µs per rebuild (median of 5 × {rebuilds}; fastest {times[0]:0.0}, slowest {times[^1]:0.0}), {(double)allocated / (5 * rebuilds):0.00} bytes allocated per rebuild");
        }
    }
}
