using System.Diagnostics;
using System.Globalization;
using System.Numerics;

// Headless frame-loop benchmark: a scene of 500 objects with an Update each, stepped as fast as the
// machine allows. Reports frames per second and the bytes the loop allocates per steady frame, then
// what a frame that changes two settings costs the main thread and how soon the change is on disk.
//   dotnet run -c Release --project bench/Engine.Bench [-- --objects 500 --frames 100000]
int objects = 500, frames = 100_000;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--objects") objects = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    else if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
}

var folder = Path.Combine(Path.GetTempPath(), "truckpark-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
EngineLog.EchoToStandardOutput = false;
using (var host = new HeadlessHost(new HostOptions { PersistentDataPath = Path.Combine(folder, "data"), CachePath = Path.Combine(folder, "cache") }))
{
    var root = new GameObject("Scene");
    for (int i = 0; i < objects; i++)
    {
        var go = new GameObject("Mover " + i.ToString(CultureInfo.InvariantCulture), root.Transform);
        go.Transform.LocalPosition = new Vector3(i % 25, 0, i / 25);
        go.AddComponent<Mover>().Speed = 1f + i % 7;
    }

    host.Step(5_000); // warm-up: every Start done, every list at its final size, the JIT settled

    long before = GC.GetAllocatedBytesForCurrentThread();
    host.Step(frames);
    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

    var rates = new double[5];
    for (int run = 0; run < rates.Length; run++)
    {
        var watch = Stopwatch.StartNew();
        host.Step(frames);
        rates[run] = frames / watch.Elapsed.TotalSeconds;
    }
    Array.Sort(rates);

    Console.WriteLine($"objects with an Update: {objects}");
    Console.WriteLine($"frames per second (median of {rates.Length} runs of {frames}): {rates[rates.Length / 2]:F0} (slowest {rates[0]:F0}, fastest {rates[^1]:F0})");
    Console.WriteLine($"bytes allocated per steady frame: {(double)allocated / frames:F3} ({allocated} bytes over {frames} frames)");
    Console.WriteLine($"check: {Mover.Checksum(root):F3}");

    // A coin pickup's frame: two settings change. The frame hands them to the background writer;
    // the figures are the main thread's, and how long until the file holds the change.
    for (int i = 0; i < 40; i++) Settings.SetInt("other" + i.ToString(CultureInfo.InvariantCulture), i);
    Settings.Flush();
    var pickup = new GameObject("Pickup").AddComponent<CoinPickup>();
    var frameMs = new List<double>();
    var toDiskMs = new List<double>();
    long pickupBytes = 0;
    for (int round = 0; round < 200; round++)
    {
        pickup.Pick = true;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        host.Step();
        long stepped = Stopwatch.GetTimestamp();
        if (round >= 10) pickupBytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Settings.Flush();
        frameMs.Add(Stopwatch.GetElapsedTime(start, stepped).TotalMilliseconds);
        toDiskMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        pickup.Pick = false;
        host.Step(3);
    }
    frameMs.Sort();
    toDiskMs.Sort();
    Console.WriteLine($"frame with two setting changes: median {frameMs[frameMs.Count / 2]:F3} ms, p99 {frameMs[frameMs.Count * 99 / 100]:F3} ms, {pickupBytes / 190.0:F0} bytes allocated");
    Console.WriteLine($"those changes on disk after (from the frame's start): median {toDiskMs[toDiskMs.Count / 2]:F2} ms, worst {toDiskMs[^1]:F2} ms");
}
try { Directory.Delete(folder, recursive: true); } catch (IOException) { }

/// <summary>A typical small per-frame behaviour: moves and turns its object.</summary>
sealed class Mover : Behaviour
{
    public float Speed = 1f;
    float phase;

    public override void Update()
    {
        float dt = Time.DeltaTime;
        phase += dt * Speed;
        var t = Transform;
        t.LocalPosition += new Vector3(MathF.Sin(phase) * dt, 0f, MathF.Cos(phase) * dt);
        t.Rotate(new Vector3(0f, Speed * 10f * dt, 0f));
    }

    public static float Checksum(GameObject root)
    {
        float sum = 0;
        for (int i = 0; i < root.Transform.ChildCount; i++) sum += root.Transform.GetChild(i).Position.X;
        return sum;
    }
}

/// <summary>Stores the coin balance twice, as a pickup does.</summary>
sealed class CoinPickup : Behaviour
{
    public bool Pick;
    int coins;

    public override void Update()
    {
        if (!Pick) return;
        coins++;
        Settings.SetInt("coins", coins);
        Settings.SetInt("coins_total", coins);
    }
}
