using System.Numerics;

namespace Engine.Vehicles;

/// <summary>
/// How a hitched trailer follows its hitch, with the geometry measured when it was first hitched: the
/// trailer's axle moves straight at the hitch to keep its distance, and the trailer turns to face the
/// hitch, no further round than <see cref="MaxAngle"/> from the cab. The physics applies it every step,
/// and the drawn reverse path steps it ahead, so both move the trailer by the same sums.
/// </summary>
public readonly struct TowingRule
{
    /// <summary>The hitch on the cab, in the cab body's frame (metres; x right, z forward).</summary>
    public float HitchX { get; init; }
    public float HitchZ { get; init; }

    /// <summary>The trailer's axle in the trailer body's frame.</summary>
    public float AxleX { get; init; }
    public float AxleZ { get; init; }

    /// <summary>Trailer axle to hitch.</summary>
    public float Length { get; init; }

    /// <summary>Direction from the axle to the kingpin in the trailer's frame (radians).</summary>
    public float PinAngle { get; init; }

    /// <summary>Largest angle between trailer and cab, in radians.</summary>
    public float MaxAngle { get; init; }

    /// <summary>
    /// Moves a trailer standing at (<paramref name="px"/>, <paramref name="pz"/>) with heading
    /// <paramref name="yaw"/> after a hitch now at (<paramref name="hitchX"/>, <paramref name="hitchZ"/>)
    /// on a cab heading <paramref name="cabYaw"/>.
    /// </summary>
    public void Tow(float cabYaw, float hitchX, float hitchZ, ref float px, ref float pz, ref float yaw)
    {
        Rotate(yaw, AxleX, AxleZ, out var ax, out var az);
        float axleX = px + ax, axleZ = pz + az;
        float ux = axleX - hitchX, uz = axleZ - hitchZ;
        float d = MathF.Sqrt(ux * ux + uz * uz);
        if (d < 1e-6f)
        {
            // on top of the hitch: keep the trailer's heading
            ux = -MathF.Sin(yaw + PinAngle);
            uz = -MathF.Cos(yaw + PinAngle);
        }
        else { ux /= d; uz /= d; }
        // the trailer's axle-to-kingpin direction points at the hitch: -u
        float tyaw = MathF.Atan2(-ux, -uz) - PinAngle;
        float rel = Wrap(tyaw - cabYaw);
        if (MathF.Abs(rel) > MaxAngle)
        {
            tyaw = cabYaw + MathF.CopySign(MaxAngle, rel);
            ux = -MathF.Sin(tyaw + PinAngle);
            uz = -MathF.Cos(tyaw + PinAngle);
        }
        tyaw = Wrap(tyaw);
        float nx = hitchX + ux * Length, nz = hitchZ + uz * Length;
        Rotate(tyaw, AxleX, AxleZ, out ax, out az);
        px = nx - ax;
        pz = nz - az;
        yaw = tyaw;
    }

    /// <summary>The hitch in the world for a cab whose body stands at (<paramref name="cabX"/>, <paramref name="cabZ"/>) heading <paramref name="cabYaw"/>.</summary>
    public Vector2 HitchAt(float cabX, float cabZ, float cabYaw)
    {
        Rotate(cabYaw, HitchX, HitchZ, out var hx, out var hz);
        return new Vector2(cabX + hx, cabZ + hz);
    }

    /// <summary>The trailer's axle in the world for a trailer body at (<paramref name="px"/>, <paramref name="pz"/>) heading <paramref name="yaw"/>.</summary>
    public Vector2 AxleAt(float px, float pz, float yaw)
    {
        Rotate(yaw, AxleX, AxleZ, out var ax, out var az);
        return new Vector2(px + ax, pz + az);
    }

    /// <summary>A body's heading about the vertical axis, in radians, as the physics reads it from a rotation.</summary>
    public static float YawOf(Quaternion rotation) => Rigidbody.YawOf(rotation);

    /// <summary>Body frame to world offset for a yaw: right = (cos, -sin), forward = (sin, cos).</summary>
    public static void Rotate(float yaw, float lx, float lz, out float wx, out float wz)
    {
        float s = MathF.Sin(yaw), c = MathF.Cos(yaw);
        wx = lx * c + lz * s;
        wz = -lx * s + lz * c;
    }

    /// <summary>An angle brought into -π..π.</summary>
    public static float Wrap(float a)
    {
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }
}
