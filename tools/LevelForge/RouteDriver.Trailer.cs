using System.Numerics;

namespace LevelForge;

/// <summary>
/// Backing a trailer: the trailer's axle pursues the route as a vehicle driving backwards would, which
/// asks for a hitch angle, and the cab's steering holds the hitch at that angle against the fold that
/// reversing builds up by itself.
/// </summary>
sealed partial class RouteDriver
{
    /// <summary>How hard the cab corrects a hitch angle that is off, per metre of wheelbase.</summary>
    public float HitchGain = 1.2f;

    /// <summary>Largest hitch angle asked for, below the hitch's own limit.</summary>
    public float HitchLimitMargin = 8f;

    static TrailerHitch? TowedTrailer(VehicleController v)
    {
        var hitch = v.GetComponent<TrailerHitch>();
        return hitch is { IsConnected: true } ? hitch : null;
    }

    static Vector3 TrailerAxle(TrailerHitch hitch)
    {
        var wheels = hitch.Trailer!.GetComponentsInChildren<VehicleWheel>();
        var sum = Vector3.Zero;
        foreach (var w in wheels) sum += w.Transform.Position;
        return wheels.Length > 0 ? sum / wheels.Length : hitch.Trailer.Transform.Position;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static Vector2 Flat(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z));

    float BackTrailer(VehicleController v, TrailerHitch hitch, Vector2 target, Vector2 axle)
    {
        var trailerForward = Flat(hitch.Trailer!.Transform.Forward);
        var cabForward = Flat(v.Transform.Forward);
        float length = MathF.Max(hitch.Length, 0.5f);

        // pure pursuit for the trailer moving backwards: the curvature that reaches the target
        var back = -trailerForward;
        var backRight = new Vector2(back.Y, -back.X);
        var d = target - axle;
        float dist2 = MathF.Max(d.LengthSquared(), 1f);
        float curvature = 2f * Vector2.Dot(d, backRight) / dist2;

        // that curvature, held, needs this hitch angle (cab against trailer, counter-clockwise positive)
        float limit = (hitch.MaxAngle - HitchLimitMargin) * MathX.Deg2Rad;
        float wanted = Math.Clamp(MathF.Atan(length * curvature), -limit, limit);
        float angle = MathF.Atan2(Cross(trailerForward, cabForward), Vector2.Dot(trailerForward, cabForward));

        // backing, the hitch angle grows as (u/L1) tan(steer) + (u/L2) sin(angle): steer it back towards the wanted one
        float wheelbase = v.Wheelbase;
        float tan = -wheelbase * HitchGain * (angle - wanted) - wheelbase / length * MathF.Sin(angle);
        return MathF.Atan(tan) / (v.MaxSteerAngle * MathX.Deg2Rad);
    }
}
