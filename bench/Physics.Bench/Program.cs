/*
 * Sets up the scene on a headless host, lets it settle, then measures two passes: physics.Step
 * called directly, and world.Tick around it. Pull runs before each step or tick in both passes and
 * works on the shared list of bodies, which carry their state from one pass into the next. The
 * exit code is 0 only when the mean direct step takes less than 0.5 ms, so a script can use it as
 * a limit; the frame pass does not affect it.
 */
using System.Diagnostics;
using System.Numerics;

// 200 dynamic bodies with two colliders each (a box and a sphere on a child), on one ground, pulled
// toward the middle every step so that they keep pressing on each other. Times the physics step
// alone and a whole frame of the loop, and counts the bytes allocated while stepping.

int bodies = 200, warmup = 3000, steps = 3000;
foreach (var a in args)
{
    // The slice drops the option's own 8 characters, so "--steps=500" leaves "500"; "--bodies="
    // has 9.
    if (a.StartsWith("--steps=", StringComparison.Ordinal)) steps = int.Parse(a[8..], System.Globalization.CultureInfo.InvariantCulture);
    if (a.StartsWith("--bodies=", StringComparison.Ordinal)) bodies = int.Parse(a[9..], System.Globalization.CultureInfo.InvariantCulture);
}

EngineLog.EchoToStandardOutput = false;
using var host = new HeadlessHost(new HostOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "truckpark-bench") });
var world = host.World;
var physics = world.GetSystem<PhysicsWorld>();

var groundGo = new GameObject("Ground");
groundGo.AddComponent<GroundArea>().Size = new Vector2(400f, 400f);

// A fixed seed gives the same headings, masses and velocities on each run.
var rng = new Random(7);
var list = new Rigidbody[bodies];
// The smallest square grid that holds all bodies: 200 gives a side of 15. Integer halving then
// centres it roughly on the origin, with body 0 at (0 - 7) * 2.2 = -15.4 on both x and z.
int side = (int)MathF.Ceiling(MathF.Sqrt(bodies));
for (int i = 0; i < bodies; i++)
{
    var go = new GameObject($"Body {i}");
    go.Transform.Position = new Vector3((i % side - side / 2) * 2.2f, 0f, (i / side - side / 2) * 2.2f);
    go.Transform.Rotation = MathX.Euler(0f, rng.Next(0, 360), 0f);
    var box = go.AddComponent<BoxCollider>();
    box.Size = new Vector3(1.2f, 1f, 1.6f);
    box.Center = new Vector3(0f, 0.5f, 0f);
    var nose = new GameObject("Nose", go.Transform);
    nose.Transform.LocalPosition = new Vector3(0f, 0f, 0.9f);
    var sphere = nose.AddComponent<SphereCollider>();
    sphere.Radius = 0.45f;
    sphere.Center = new Vector3(0f, 0.45f, 0f);
    var rb = go.AddComponent<Rigidbody>();
    rb.Mass = 10f + rng.Next(0, 40);
    rb.Velocity = new Vector3(rng.NextSingle() * 4f - 2f, 0f, rng.NextSingle() * 4f - 2f);
    list[i] = rb;
}
Console.WriteLine($"bodies {physics.BodyCount}, colliders {physics.ColliderCount}");

// The pull grows with distance from the origin: a body at x = 10 gets -6 along x. Height is left
// out, so nothing is pushed up or down.
void Pull()
{
    for (int i = 0; i < list.Length; i++)
    {
        var p = list[i].Position;
        list[i].AddForce(new Vector3(-p.X, 0f, -p.Z) * 0.6f, ForceMode.Acceleration);
    }
}

const float dt = 0.02f;
for (int i = 0; i < warmup; i++) { Pull(); physics.Step(dt); }

var times = new double[steps];
long touching = 0;
// This total spans the whole loop, Pull included, while a0 below brackets the physics step alone.
long before = GC.GetAllocatedBytesForCurrentThread();
int gcBefore = GC.CollectionCount(0);
var sw = new Stopwatch();
int allocatingSteps = 0;
for (int i = 0; i < steps; i++)
{
    Pull();
    long a0 = GC.GetAllocatedBytesForCurrentThread();
    sw.Restart();
    physics.Step(dt);
    sw.Stop();
    if (GC.GetAllocatedBytesForCurrentThread() != a0) allocatingSteps++;
    times[i] = sw.Elapsed.TotalMilliseconds;
    touching += physics.TouchingPairCount;
}
long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
int gcs = GC.CollectionCount(0) - gcBefore;

// Sorting in place makes percentiles plain indexes, such as 2850 for p95 of 3000 steps, but loses
// the order of the steps.
Array.Sort(times);
double mean = times.Average();
Console.WriteLine($"physics step over {steps} steps: mean {mean:F3} ms, median {times[steps / 2]:F3} ms, p95 {times[(int)(steps * 0.95)]:F3} ms, p99 {times[(int)(steps * 0.99)]:F3} ms, max {times[^1]:F3} ms");
Console.WriteLine($"touching pairs per step: {touching / (double)steps:F1}");
// the pool of touching pairs grows only when more pairs touch at once than ever before
Console.WriteLine($"allocated while stepping: {allocated} bytes in {allocatingSteps} of {steps} steps (new highs of touching pairs), gen-0 collections: {gcs}");

// the same through the frame loop (fixed steps inside whole frames)
var frames = new double[600];
int otherAllocations = 0;
long frameBefore = GC.GetAllocatedBytesForCurrentThread();
for (int i = 0; i < frames.Length; i++)
{
    Pull();
    long f0 = GC.GetAllocatedBytesForCurrentThread();
    int highBefore = physics.PooledPairCount;
    sw.Restart();
    // One tick is 0.02 s, the same length as dt in the first pass.
    world.Tick(1.0 / 50.0);
    sw.Stop();
    // Counts a frame only if it allocated while the pair pool kept its size, which separates pool
    // growth from other allocations.
    if (GC.GetAllocatedBytesForCurrentThread() != f0 && physics.PooledPairCount == highBefore) otherAllocations++;
    frames[i] = sw.Elapsed.TotalMilliseconds;
}
long frameAllocated = GC.GetAllocatedBytesForCurrentThread() - frameBefore;
Array.Sort(frames);
Console.WriteLine($"frame with one fixed step: mean {frames.Average():F3} ms, p95 {frames[(int)(frames.Length * 0.95)]:F3} ms; allocated {frameAllocated} bytes over {frames.Length} frames, {otherAllocations} frames allocating without a new high of pairs");
return mean < 0.5 ? 0 : 1;
