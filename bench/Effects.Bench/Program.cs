// Effects benchmark: 2,000 live particles and 50 active tweens on the headless host.
// Reports the time of the particle and tween updates per frame, the whole frame around them, and
// the bytes allocated per frame once everything is running.
//   dotnet run --project bench/Effects.Bench -c Release [frames]
using System.Diagnostics;
using System.Numerics;

int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
EngineLog.EchoToStandardOutput = false;
var folder = Path.Combine(Path.GetTempPath(), "truckpark-bench-" + Environment.ProcessId);
using var host = new HeadlessHost(new HostOptions { PersistentDataPath = folder, CachePath = folder });

// four looping emitters, 250 particles a second each living 2 s: 2,000 alive once warm
var emitters = new List<ParticleEmitter>();
for (int i = 0; i < 4; i++)
{
    var go = new GameObject($"Emitter {i}");
    go.Transform.Position = new Vector3(i * 3f, 0f, 0f);
    var e = go.AddComponent<ParticleEmitter>();
    e.Looping = true;
    e.Duration = 1f;
    e.RateOverTime = 250f;
    e.Lifetime = new FloatRange(2f);
    e.Speed = new FloatRange(2f, 5f);
    e.Size = new FloatRange(0.1f, 0.3f);
    e.SizeAtEnd = 0.2f;
    e.GravityModifier = 0.4f;
    e.Drag = 0.3f;
    e.ColorOverLife = new ColorGradient(new GradientKey(0f, Color.Yellow), new GradientKey(0.5f, Color.Red), new GradientKey(1f, Color.Red.WithAlpha(0f)));
    e.Space = i % 2 == 0 ? SimulationSpace.World : SimulationSpace.Local;
    e.MaxParticles = 1000;
    e.Play();
    emitters.Add(e);
}

// fifty tweens of every kind, looping for ever
var targets = new List<GameObject>();
for (int i = 0; i < 50; i++)
{
    var go = new GameObject($"Tweened {i}");
    var r = go.AddComponent<MeshRenderer>();
    targets.Add(go);
    Tween t = (i % 5) switch
    {
        0 => Tweens.LocalMove(go.Transform, new Vector3(5f, 1f, 2f), 0.7f).SetEase(Ease.InOutQuad),
        1 => Tweens.Scale(go.Transform, 1.5f, 0.5f).SetEase(Ease.OutBack),
        2 => Tweens.LocalRotate(go.Transform, new Vector3(0f, 180f, 0f), 1.2f),
        3 => Tweens.Color(r, Color.Blue, 0.9f).SetUnscaledTime(),
        _ => Tweens.PunchScale(go.Transform, new Vector3(0.2f), 1f),
    };
    t.SetLoops(-1, LoopType.Yoyo);
}

host.Step(240); // warm up: emitters full, code jitted
var sim = host.World.GetSystem<ParticleSimulation>();
var runner = host.World.GetSystem<TweenRunner>();
Console.WriteLine($"live particles {sim.LiveParticles}, active tweens {runner.ActiveCount}");

// the systems alone, on the clock of a real frame
var systemTimes = new double[frames];
var frameTimes = new double[frames];
long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
int gcBefore = GC.CollectionCount(0);
for (int i = 0; i < frames; i++)
{
    long a = Stopwatch.GetTimestamp();
    host.Step(1);
    long b = Stopwatch.GetTimestamp();
    sim.Update();
    runner.Update();
    long c = Stopwatch.GetTimestamp();
    frameTimes[i] = (b - a) * 1000.0 / Stopwatch.Frequency;
    systemTimes[i] = (c - b) * 1000.0 / Stopwatch.Frequency;
}
long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
int gcs = GC.CollectionCount(0) - gcBefore;

Console.WriteLine($"live particles {sim.LiveParticles}, active tweens {runner.ActiveCount}, frames {frames}");
Console.WriteLine($"particles + tweens update: {Summary(systemTimes)}");
Console.WriteLine($"whole headless frame:      {Summary(frameTimes)}");
Console.WriteLine($"allocated: {allocated} bytes over {frames} frames ({(double)allocated / frames:0.0} per frame), gen-0 collections {gcs}");
try { Directory.Delete(folder, true); } catch (IOException) { }
return 0;

static string Summary(double[] ms)
{
    var sorted = (double[])ms.Clone();
    Array.Sort(sorted);
    double mean = 0;
    foreach (var m in ms) mean += m;
    mean /= ms.Length;
    return $"mean {mean:0.000} ms, median {sorted[sorted.Length / 2]:0.000} ms, p99 {sorted[(int)(sorted.Length * 0.99)]:0.000} ms, max {sorted[^1]:0.000} ms";
}
