namespace Engine.Vehicles;

/// <summary>
/// The physics side of a trailer hitch. Before the solver it gives the trailer the velocity that the
/// towing rule asks for; in the solver it pins the trailer's kingpin to the hitch, so a trailer that
/// hits something holds the tractor back; after the bodies moved it puts the trailer exactly where
/// the <see cref="TowingRule"/> says.
/// </summary>
sealed class HitchJoint : PhysicsJoint
{
    public Rigidbody? Cab, Trailer;
    public TowingRule Rule;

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
        Rotate(yaw, Rule.HitchX, Rule.HitchZ, out var hx, out var hz);
        float hitchX = cx - ox + hx, hitchZ = cz - oz + hz;

        float px = trailer.px, pz = trailer.pz, tyaw = trailer.yaw;
        Rule.Tow(yaw, hitchX, hitchZ, ref px, ref pz, ref tyaw);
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
        Rotate(cab.yaw, Rule.HitchX, Rule.HitchZ, out var hx, out var hz);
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
        Rotate(cab.yaw, Rule.HitchX, Rule.HitchZ, out var hx, out var hz);
        float px = trailer.px, pz = trailer.pz, tyaw = trailer.yaw;
        Rule.Tow(cab.yaw, cab.px + hx, cab.pz + hz, ref px, ref pz, ref tyaw);
        trailer.px = px;
        trailer.pz = pz;
        trailer.yaw = tyaw;
    }

    internal static void Rotate(float yaw, float lx, float lz, out float wx, out float wz) => TowingRule.Rotate(yaw, lx, lz, out wx, out wz);

    internal static float Wrap(float a) => TowingRule.Wrap(a);
}
