/*
 * Turns forces into velocities and settles contacts by impulses, working on a SolverBody per
 * active body instead of the Rigidbody itself. Step calls PrepareVelocities first, so that
 * Constrain measures contact points against fresh centres and velocities while FindContacts runs.
 * PrepareConstraints then fixes each point's masses and bounce, SolveConstraints repeats over the
 * contacts, and StoreVelocities copies the result back to bodies and pairs. CorrectPositions comes
 * after integration and reads the same solver velocities. The solver handles x, z and yaw;
 * vertical speed stays on the Rigidbody.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The velocity solver: forces and drag into velocities, contact constraints with friction and
/// warm starting solved in passes, then the positions pushed apart where bodies still overlap.
/// </summary>
public sealed partial class PhysicsWorld
{
    SolverBody[] solverBodies = new SolverBody[65];
    ContactConstraint[] constraints = new ContactConstraint[128];
    int constraintCount;

    void PrepareVelocities(float dt)
    {
        float g = -Gravity.Y;
        for (int bi = 0; bi < activeCount; bi++)
        {
            var b = active[bi];
            ref var sb = ref solverBodies[bi];
            b.RotateLocal(b.comX, b.comZ, out var ox, out var oz);
            sb.Cx = b.px + ox;
            sb.Cz = b.pz + oz;
            if (b.IsKinematic)
            {
                b.vx = b.vy = b.vz = b.w = 0f;
                // The velocity is what carries the centre of mass to its target within one dt: 0.1
                // in a step of 0.02 gives 5. Without a target the body stands still.
                if (b.hasMovePosition || b.hasMoveRotation)
                {
                    float tyaw = b.hasMoveRotation ? b.moveYaw : b.yaw;
                    var tp = b.hasMovePosition ? b.movePosition : new Vector3(b.px, b.py, b.pz);
                    float s = MathF.Sin(tyaw), c = MathF.Cos(tyaw);
                    float tcx = tp.X + b.comX * c + b.comZ * s, tcz = tp.Z - b.comX * s + b.comZ * c;
                    b.vx = (tcx - sb.Cx) / dt;
                    b.vz = (tcz - sb.Cz) / dt;
                    b.vy = (tp.Y - b.py) / dt;
                    b.w = WrapAngle(tyaw - b.yaw) / dt;
                }
                sb.InvMass = 0f;
                sb.InvInertia = 0f;
            }
            else
            {
                b.vx += b.fx * dt;
                b.vy += b.fy * dt;
                b.vz += b.fz * dt;
                b.w += b.torque * dt;
                if (b.Drag > 0f)
                {
                    // Dividing by 1 + drag * dt shrinks the speed but never reverses it, however
                    // large the drag: drag 2 at dt 0.02 keeps 1 / 1.04, about 96%.
                    float k = 1f / (1f + b.Drag * dt);
                    b.vx *= k; b.vy *= k; b.vz *= k;
                }
                if (b.AngularDrag > 0f) b.w *= 1f / (1f + b.AngularDrag * dt);
                if (b.grounded && !b.wheeled && b.GroundFriction > 0f)
                {
                    // Friction takes a fixed speed per step and stops the body once no more than
                    // that is left: 0.5 * 9.81 * 0.02 removes 0.098.
                    float dec = b.GroundFriction * g * dt;
                    float speed = MathF.Sqrt(b.vx * b.vx + b.vz * b.vz);
                    if (speed <= dec) { b.vx = 0f; b.vz = 0f; }
                    else { float k = (speed - dec) / speed; b.vx *= k; b.vz *= k; }
                    // The root of inertia per mass is a length, so this turns the linear loss into
                    // an angular one.
                    float wdec = dec / MathF.Sqrt(b.inertiaPerMass);
                    b.w = MathF.Abs(b.w) <= wdec ? 0f : b.w - MathF.CopySign(wdec, b.w);
                }
                sb.InvMass = 1f / b.Mass;
                sb.InvInertia = 1f / (b.Mass * b.inertiaPerMass);
            }
            // Forces last one step; a steady push has to be added again before the next.
            b.fx = b.fy = b.fz = b.torque = 0f;
            sb.Vx = b.vx;
            sb.Vz = b.vz;
            sb.W = b.w;
        }
        solverBodies[activeCount] = default; // the static world
    }

    internal ref SolverBody SolverBodyOf(Rigidbody b) => ref solverBodies[b.solverIndex];

    /// <summary>Records the pair's relative velocity and, for solid pairs, a contact constraint.</summary>
    void Constrain(ContactPair pair, ref Manifold m, int ba, int bb, bool trigger)
    {
        int sa = ba >= 0 ? ba : activeCount, sb2 = bb >= 0 ? bb : activeCount;
        ref var A = ref solverBodies[sa];
        ref var B = ref solverBodies[sb2];
        // Lever arms run from each centre of mass; a side without a body uses the static slot,
        // with zero velocity and inverse mass.
        float rax = m.P0x - A.Cx, raz = m.P0z - A.Cz, rbx = m.P0x - B.Cx, rbz = m.P0z - B.Cz;
        A.PointVelocity(rax, raz, out var vax, out var vaz);
        B.PointVelocity(rbx, rbz, out var vbx, out var vbz);
        float vya = ba >= 0 ? active[ba].vy : 0f, vyb = bb >= 0 ? active[bb].vy : 0f;
        pair.RelativeVelocity = new Vector3(vax - vbx, vya - vyb, vaz - vbz);

        if (trigger) return;
        // Grow before taking the ref, or the writes below would land in the old array.
        if (constraintCount == constraints.Length) Array.Resize(ref constraints, constraints.Length * 2);
        ref var k = ref constraints[constraintCount++];
        k.A = sa;
        k.B = sb2;
        k.Pair = pair;
        k.Nx = m.Nx;
        k.Nz = m.Nz;
        k.Count = m.Count;
        k.Friction = Friction;
        k.P0 = default;
        k.P1 = default;
        // Last step's impulses are reused only if the number of points is unchanged; otherwise P0
        // and P1 start from zero.
        if (pair.WarmCount == m.Count)
        {
            k.P0.Pn = pair.WarmPn0; k.P0.Pt = pair.WarmPt0;
            k.P1.Pn = pair.WarmPn1; k.P1.Pt = pair.WarmPt1;
        }
        k.P0.RAx = rax; k.P0.RAz = raz; k.P0.RBx = rbx; k.P0.RBz = rbz; k.P0.Penetration = m.Pen0;
        if (m.Count > 1)
        {
            k.P1.RAx = m.P1x - A.Cx; k.P1.RAz = m.P1z - A.Cz;
            k.P1.RBx = m.P1x - B.Cx; k.P1.RBz = m.P1z - B.Cz;
            k.P1.Penetration = m.Pen1;
        }
    }

    void PrepareConstraints(float dt)
    {
        for (int i = 0; i < constraintCount; i++)
        {
            ref var k = ref constraints[i];
            ref var A = ref solverBodies[k.A];
            ref var B = ref solverBodies[k.B];
            PreparePoint(ref k.P0, ref k, ref A, ref B);
            if (k.Count > 1) PreparePoint(ref k.P1, ref k, ref A, ref B);
        }
        // warm start: last step's impulses first, after every bias was measured on the untouched velocities
        for (int i = 0; i < constraintCount; i++)
        {
            ref var k = ref constraints[i];
            ref var A = ref solverBodies[k.A];
            ref var B = ref solverBodies[k.B];
            WarmStart(ref k.P0, ref k, ref A, ref B);
            if (k.Count > 1) WarmStart(ref k.P1, ref k, ref A, ref B);
        }
    }

    static void WarmStart(ref ContactConstraint.Point p, ref ContactConstraint k, ref SolverBody A, ref SolverBody B)
    {
        if (p.Pn == 0f && p.Pt == 0f) return;
        // Normal part along (Nx, Nz) plus friction part along the tangent (Nz, -Nx), the same
        // tangent SolvePoint uses. SolvePoint applies only changes to Pn and Pt, so the starting
        // totals must really be applied here.
        float px = p.Pn * k.Nx + p.Pt * k.Nz, pz = p.Pn * k.Nz - p.Pt * k.Nx;
        A.ApplyImpulse(-px, -pz, p.RAx, p.RAz);
        B.ApplyImpulse(px, pz, p.RBx, p.RBz);
    }

    void PreparePoint(ref ContactConstraint.Point p, ref ContactConstraint k, ref SolverBody A, ref SolverBody B)
    {
        float nx = k.Nx, nz = k.Nz, tx = nz, tz = -nx;
        float rnA = p.RAz * nx - p.RAx * nz, rnB = p.RBz * nx - p.RBx * nz;
        float rtA = p.RAz * tx - p.RAx * tz, rtB = p.RBz * tx - p.RBx * tz;
        // The speed change a unit impulse gives along the normal, turning included; its inverse
        // converts a wanted speed change into an impulse.
        float kn = A.InvMass + B.InvMass + A.InvInertia * rnA * rnA + B.InvInertia * rnB * rnB;
        float kt = A.InvMass + B.InvMass + A.InvInertia * rtA * rtA + B.InvInertia * rtB * rtB;
        p.NormalMass = kn > 0f ? 1f / kn : 0f;
        p.TangentMass = kt > 0f ? 1f / kt : 0f;
        A.PointVelocity(p.RAx, p.RAz, out var vax, out var vaz);
        B.PointVelocity(p.RBx, p.RBz, out var vbx, out var vbz);
        float vn = (vbx - vax) * nx + (vbz - vaz) * nz;
        // Negative vn means closing. At the default settings closing at 3 asks for a rebound of
        // 0.3, while closing at 0.5 asks for none.
        p.Bias = vn < -BounceThreshold ? -Restitution * vn : 0f;
    }

    void SolveConstraints()
    {
        for (int i = 0; i < constraintCount; i++)
        {
            ref var k = ref constraints[i];
            ref var A = ref solverBodies[k.A];
            ref var B = ref solverBodies[k.B];
            SolvePoint(ref k.P0, ref k, ref A, ref B);
            if (k.Count > 1) SolvePoint(ref k.P1, ref k, ref A, ref B);
        }
    }

    /// <summary>
    /// Solves friction first and the normal last, so that keeping the bodies apart has the final
    /// word at this point. Limits apply to the running totals, not to each change, so a later pass
    /// can take back part of an earlier impulse.
    /// </summary>
    static void SolvePoint(ref ContactConstraint.Point p, ref ContactConstraint k, ref SolverBody A, ref SolverBody B)
    {
        float nx = k.Nx, nz = k.Nz, tx = nz, tz = -nx;

        A.PointVelocity(p.RAx, p.RAz, out var vax, out var vaz);
        B.PointVelocity(p.RBx, p.RBz, out var vbx, out var vbz);
        float dvx = vbx - vax, dvz = vbz - vaz;

        float vt = dvx * tx + dvz * tz;
        float lt = -vt * p.TangentMass;
        // The limit uses the normal impulse gathered so far: with friction 0.3 and Pn 10 it is 3,
        // so Pt 2.5 plus a wanted 1 ends at 3 and only 0.5 is applied.
        float maxF = k.Friction * p.Pn;
        float nt = Math.Clamp(p.Pt + lt, -maxF, maxF);
        lt = nt - p.Pt;
        p.Pt = nt;
        A.ApplyImpulse(-lt * tx, -lt * tz, p.RAx, p.RAz);
        B.ApplyImpulse(lt * tx, lt * tz, p.RBx, p.RBz);

        A.PointVelocity(p.RAx, p.RAz, out vax, out vaz);
        B.PointVelocity(p.RBx, p.RBz, out vbx, out vbz);
        float vn = (vbx - vax) * nx + (vbz - vaz) * nz;
        float ln = -(vn - p.Bias) * p.NormalMass;
        // The total may not drop below zero, since a contact pushes but does not pull.
        float nn = MathF.Max(p.Pn + ln, 0f);
        ln = nn - p.Pn;
        p.Pn = nn;
        A.ApplyImpulse(-ln * nx, -ln * nz, p.RAx, p.RAz);
        B.ApplyImpulse(ln * nx, ln * nz, p.RBx, p.RBz);
    }

    void StoreVelocities()
    {
        for (int bi = 0; bi < activeCount; bi++)
        {
            var b = active[bi];
            // A kinematic body keeps the velocity set from its move target.
            if (b.IsKinematic) continue;
            ref var sb = ref solverBodies[bi];
            b.vx = sb.Vx;
            b.vz = sb.Vz;
            b.w = sb.W;
        }
        for (int i = 0; i < constraintCount; i++)
        {
            ref var k = ref constraints[i];
            var pair = k.Pair;
            pair.Impulse = k.P0.Pn + (k.Count > 1 ? k.P1.Pn : 0f);
            pair.WarmCount = k.Count;
            pair.WarmPn0 = k.P0.Pn; pair.WarmPt0 = k.P0.Pt;
            pair.WarmPn1 = k.P1.Pn; pair.WarmPt1 = k.P1.Pt;
        }
    }

    void CorrectPositions(float dt)
    {
        const float slop = 0.005f, beta = 0.4f;
        for (int i = 0; i < constraintCount; i++)
        {
            ref var k = ref constraints[i];
            ref var A = ref solverBodies[k.A];
            ref var B = ref solverBodies[k.B];
            float invSum = A.InvMass + B.InvMass;
            if (invSum <= 0f) continue;
            float pen = k.Count > 1 ? MathF.Max(k.P0.Penetration, k.P1.Penetration) : k.P0.Penetration;
            A.PointVelocity(k.P0.RAx, k.P0.RAz, out var vax, out var vaz);
            B.PointVelocity(k.P0.RBx, k.P0.RBz, out var vbx, out var vbz);
            float vn = (vbx - vax) * k.Nx + (vbz - vaz) * k.Nz;
            // Penetration was measured before the bodies moved, so the gap opened by vn over dt is
            // taken off first. Depth 0.03, vn 0.5 and dt 0.02 leave 0.03 - 0.01 - 0.005 = 0.015,
            // and 0.4 of that, 0.006, is shared out by inverse mass.
            float left = pen - vn * dt - slop;
            if (left <= 0f) continue;
            float push = beta * left / invSum;
            // A positive inverse mass also shows that the index names a real body, as the static
            // slot at activeCount has no entry in active.
            if (A.InvMass > 0f) { var a = active[k.A]; a.px -= k.Nx * push * A.InvMass; a.pz -= k.Nz * push * A.InvMass; }
            if (B.InvMass > 0f) { var b = active[k.B]; b.px += k.Nx * push * B.InvMass; b.pz += k.Nz * push * B.InvMass; }
        }
    }
}
