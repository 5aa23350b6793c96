using System.Diagnostics;
using System.Globalization;
using System.Numerics;

// Headless frame-loop benchmark: a scene of 500 objects with an Update each, stepped as fast as the
// machine allows. Reports frames per second and the bytes the loop allocates per steady frame.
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
