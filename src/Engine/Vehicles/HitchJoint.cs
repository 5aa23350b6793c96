namespace Engine.Vehicles;

/// <summary>
/// The physics side of a trailer hitch. Before the solver it gives the trailer the velocity that the
/// towing rule asks for; in the solver it pins the trailer's kingpin to the hitch, so a trailer that
/// hits something holds the tractor back; after the bodies moved it puts the trailer exactly where
/// the rule says: the trailer axle keeps its distance from the hitch and the trailer faces it.
/// </summary>
internal sealed class HitchJoint : PhysicsJoint
{
    public Rigidbody? Cab, Trailer;
    public float HitchX, HitchZ;     // on the cab, body frame (metres)
    public float AxleX, AxleZ;       // on the trailer, body frame
    public float Length;             // trailer axle to hitch
    public float PinAngle;           // direction from the axle to the kingpin in the trailer frame (radians)
    public float PinX, PinZ;         // kingpin on the trailer, body frame
    public float MaxAngle = 85f * MathX.Deg2Rad;

    public override Rigidbody? BodyA => Cab;
    public override Rigidbody? BodyB => Trailer;

    bool Live(out Rigidbody cab, out Rigidbody trailer)
    {
        cab = Cab!;
        trailer = Trailer!;
        return cab.IsAlive() && trailer.IsAlive() && cab.solverIndex >= 0 && trailer.solverIndex >= 0
               && cab.GameObject.activeInHierarchy && trailer.GameObject.activeInHierarchy && !trailer.IsKinematic;
    }

    public override void BeforeSolve(PhysicsWorld world, float dt)
    {
        if (!Live(out var cab, out var trailer)) return;
        ref var cs = ref world.SolverBodyOf(cab);
        // where the hitch will be once the cab has moved this step (the same sums as the integrator)
        float yaw = cab.IsKinematic ? cab.yaw : cab.yaw + cab.w * dt;
        float cx = cs.Cx + (cab.IsKinematic ? 0f : cab.vx * dt), cz = cs.Cz + (cab.IsKinematic ? 0f : cab.vz * dt);
        Rotate(yaw, cab.comX, cab.comZ, out var ox, out var oz);
        Rotate(yaw, HitchX, HitchZ, out var hx, out var hz);
        float hitchX = cx - ox + hx, hitchZ = cz - oz + hz;

        Place(cab, yaw, trailer, hitchX, hitchZ, out var px, out var pz, out var tyaw);
        ref var ts = ref world.SolverBodyOf(trailer);
        Rotate(tyaw, trailer.comX, trailer.comZ, out var tox, out var toz);
        trailer.vx = (px + tox - ts.Cx) / dt;
        trailer.vz = (pz + toz - ts.Cz) / dt;
        trailer.w = Wrap(tyaw - trailer.yaw) / dt;
        ts.Vx = trailer.vx;
        ts.Vz = trailer.vz;
        ts.W = trailer.w;
    }

    public override void Solve(PhysicsWorld world)
    {
        if (!Live(out var cab, out var trailer)) return;
        ref var A = ref world.SolverBodyOf(cab);
        ref var B = ref world.SolverBodyOf(trailer);
        Rotate(cab.yaw, HitchX, HitchZ, out var hx, out var hz);
        float wx = cab.px + hx, wz = cab.pz + hz;
        float rax = wx - A.Cx, raz = wz - A.Cz, rbx = wx - B.Cx, rbz = wz - B.Cz;
        A.PointVelocity(rax, raz, out var vax, out var vaz);
        B.PointVelocity(rbx, rbz, out var vbx, out var vbz);
        float cdx = vbx - vax, cdz = vbz - vaz;
        float m = A.InvMass + B.InvMass;
        float k11 = m + A.InvInertia * raz * raz + B.InvInertia * rbz * rbz;
        float k12 = -A.InvInertia * rax * raz - B.InvInertia * rbx * rbz;
        float k22 = m + A.InvInertia * rax * rax + B.InvInertia * rbx * rbx;
        float det = k11 * k22 - k12 * k12;
        if (MathF.Abs(det) < 1e-12f) return;
        float ix = -(k22 * cdx - k12 * cdz) / det;
        float iz = -(-k12 * cdx + k11 * cdz) / det;
        A.ApplyImpulse(-ix, -iz, rax, raz);
        B.ApplyImpulse(ix, iz, rbx, rbz);
    }

    public override void AfterIntegrate(PhysicsWorld world, float dt)
    {
        if (!Live(out var cab, out var trailer)) return;
        Rotate(cab.yaw, HitchX, HitchZ, out var hx, out var hz);
        Place(cab, cab.yaw, trailer, cab.px + hx, cab.pz + hz, out var px, out var pz, out var tyaw);
        trailer.px = px;
        trailer.pz = pz;
        trailer.yaw = tyaw;
    }

    /// <summary>
    /// The towing rule: the axle moves straight at the hitch to keep its distance and the trailer turns
    /// to face the hitch, no further round than <see cref="MaxAngle"/> from the cab.
    /// </summary>
    void Place(Rigidbody cab, float cabYaw, Rigidbody trailer, float hitchX, float hitchZ, out float px, out float pz, out float tyaw)
    {
        Rotate(trailer.yaw, AxleX, AxleZ, out var ax, out var az);
        float axleX = trailer.px + ax, axleZ = trailer.pz + az;
        float ux = axleX - hitchX, uz = axleZ - hitchZ;
        float d = MathF.Sqrt(ux * ux + uz * uz);
        if (d < 1e-6f)
        {
            // on top of the hitch: keep the trailer's heading
            ux = -MathF.Sin(trailer.yaw + PinAngle);
            uz = -MathF.Cos(trailer.yaw + PinAngle);
        }
        else { ux /= d; uz /= d; }
        // the trailer's axle-to-kingpin direction points at the hitch: -u
        tyaw = MathF.Atan2(-ux, -uz) - PinAngle;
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
    }

    /// <summary>Body frame to world offset for a yaw: right = (cos, -sin), forward = (sin, cos).</summary>
    internal static void Rotate(float yaw, float lx, float lz, out float wx, out float wz)
    {
        float s = MathF.Sin(yaw), c = MathF.Cos(yaw);
        wx = lx * c + lz * s;
        wz = -lx * s + lz * c;
    }

    internal static float Wrap(float a)
    {
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }
}
