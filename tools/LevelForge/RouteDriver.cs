using System.Numerics;

namespace LevelForge;

/// <summary>
/// Follows a route with pure pursuit on the rear axle (forward and in reverse alike), braking in
/// neutral at each leg's end, and records the steering and gear of every physics step. It starts and
/// applies its input exactly as <see cref="SolutionPlayer"/> does, so the recording replays the same drive.
/// </summary>
sealed partial class RouteDriver : DriverInput
{
    [NonSerializedField] public Route? route;
    [NonSerializedField] public readonly LevelSolution recording = new();
    [NonSerializedField] int leg, segment, step = -1;
    [NonSerializedField] float steer;
    [NonSerializedField] int gear;
    [NonSerializedField] bool slowing;

    /// <summary>A decision every this many physics steps, as a hand on the wheel would make it.</summary>
    public int DecideEvery = 3;

    public static bool Trace = Environment.GetEnvironmentVariable("FORGE_TRACE") == "1";

    /// <summary>Physics steps driven so far.</summary>
    public int Step => Math.Max(step, 0);

    public float LookAheadForward = 5f;
    public float LookAheadReverse = 4f;

    public override void FixedUpdate()
    {
        // a bonus level is played as it is offered, as the solution player does
        if (UIBonusLevel.instance is { isVisible: true } offer) offer.Play();
        var intro = LevelStartManager.Current;
        var vehicle = PlayerVehicle.Current;
        if (route is null || intro is null || !intro.ControlGiven || vehicle is null) return;
        if (step < 0)
        {
            step = 0;
            TakeWheel();
        }
        if (vehicle.GetComponent<TruckEvents>() is { gameFinish: true }) return;
        if (step % DecideEvery == 0)
        {
            (steer, gear) = Decide(vehicle);
            steer = LevelSolution.Quantize(steer);
        }
        recording.Add(steer, gear);
        if (Trace && step % 30 == 0)
        {
            var r = vehicle.RearAxle;
            Console.WriteLine($"  step {step,5} leg {leg} seg {segment} rear ({r.X,6:0.0},{r.Z,6:0.0}) v {vehicle.ForwardSpeed,5:0.0} steer {steer,5:0.00} gear {gear} lives {PlayerReferences.instance?.playerHealth}");
        }
        Apply(vehicle, steer, gear);
        step++;
    }

    (float Steer, int Gear) Decide(VehicleController v)
    {
        var l = route!.Legs[leg];
        if (l.Gap is { } gap)
        {
            // stand with the wheel straight until the road is clear for long enough
            if (TrafficClear(gap)) { leg++; segment = 0; }
            return (0f, 0);
        }
        var pts = l.Points;
        // backing a hitched trailer, the trailer's axle follows the route and the cab steers the hitch
        var hitch = l.Gear < 0 ? TowedTrailer(v) : null;
        var rear3 = hitch is not null ? TrailerAxle(hitch) : v.RearAxle;
        var r = new Vector2(rear3.X, rear3.Z);
        var f3 = v.Transform.Forward;
        var h = Vector2.Normalize(new Vector2(f3.X, f3.Z));
        var right = new Vector2(h.Y, -h.X);

        // progress along the polyline, never backwards
        while (segment < pts.Length - 2 && Beyond(r, pts[segment], pts[segment + 1])) segment++;
        var a = pts[Math.Min(segment, pts.Length - 2)];
        var b = pts[Math.Min(segment + 1, pts.Length - 1)];
        var ab = b - a;
        float len = ab.Length();
        float t = len < 1e-4f ? 1f : Math.Clamp(Vector2.Dot(r - a, ab) / (len * len), 0f, 1.5f);
        float remaining = (1f - t) * len;
        for (int i = segment + 1; i < pts.Length - 1; i++) remaining += Vector2.Distance(pts[i], pts[i + 1]);

        float ld = l.Gear > 0 ? LookAheadForward : LookAheadReverse;
        var target = PointAhead(pts, segment, a + ab * MathF.Min(t, 1f), ld);
        var d = target - r;
        float dist2 = MathF.Max(d.LengthSquared(), 1f);
        float lat = Vector2.Dot(d, right);
        float steerAngle = MathF.Atan(2f * v.Wheelbase * lat / dist2);
        float steer = hitch is not null ? BackTrailer(v, hitch, target, r) : steerAngle / (v.MaxSteerAngle * MathX.Deg2Rad);

        float speed = MathF.Abs(v.ForwardSpeed);
        bool last = leg == route.Legs.Count - 1;
        int gear = l.Gear;
        // hold a leg's speed with the brake, with some slack so it does not flicker
        if (speed > l.MaxSpeed + 0.4f) slowing = true;
        else if (speed < l.MaxSpeed - 0.4f) slowing = false;
        if (slowing) gear = 0;
        if (!last)
        {
            float stopping = speed * speed / (2f * v.BrakeDeceleration) + 0.25f;
            if (remaining <= stopping)
            {
                gear = 0;
                if (speed < 0.05f) { leg++; segment = 0; }
            }
        }
        else if (remaining <= 0.2f) gear = 0;
        return (steer, gear);
    }

    static bool Beyond(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        return Vector2.Dot(p - a, ab) >= ab.LengthSquared();
    }

    static Vector2 PointAhead(Vector2[] pts, int segment, Vector2 from, float distance)
    {
        var p = from;
        for (int i = segment + 1; i < pts.Length; i++)
        {
            float d = Vector2.Distance(p, pts[i]);
            if (d >= distance) return p + (pts[i] - p) / d * distance;
            distance -= d;
            p = pts[i];
        }
        // past the end: keep going the way the last stretch points
        var dir = Vector2.Normalize(pts[^1] - pts[^2]);
        return p + dir * distance;
    }
}
