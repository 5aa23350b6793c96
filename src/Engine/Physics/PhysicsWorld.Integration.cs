namespace Engine.Physics;

/// <summary>
/// Moving the bodies: the solved velocities into new poses, the height over the ground areas or in
/// free fall, and the poses back into the transforms.
/// </summary>
public sealed partial class PhysicsWorld
{
    GroundFrame[] groundFrames = new GroundFrame[8];
    int groundCount;

    void GatherGrounds()
    {
        groundCount = 0;
        if (groundFrames.Length < grounds.Count) groundFrames = new GroundFrame[grounds.Count * 2];
        for (int i = 0; i < grounds.Count; i++)
        {
            var g = grounds[i];
            if (g is null || !g.IsActiveAndEnabled) continue;
            GroundFrame.Compute(g, ref groundFrames[groundCount++]);
        }
    }

    void Integrate(float dt)
    {
        float g = -Gravity.Y;
        for (int bi = 0; bi < activeCount; bi++)
        {
            var b = active[bi];
            if (b.IsKinematic)
            {
                b.kinematicMoved = b.hasMovePosition || b.hasMoveRotation;
                if (b.hasMovePosition) { b.px = b.movePosition.X; b.py = b.movePosition.Y; b.pz = b.movePosition.Z; }
                if (b.hasMoveRotation) b.yaw = WrapAngle(b.moveYaw);
                b.hasMovePosition = b.hasMoveRotation = false;
                b.grounded = false;
                continue;
            }
            ref var sb = ref solverBodies[bi];
            float cx = sb.Cx + b.vx * dt, cz = sb.Cz + b.vz * dt;
            b.yaw = WrapAngle(b.yaw + b.w * dt);
            b.RotateLocal(b.comX, b.comZ, out var ox, out var oz);
            b.px = cx - ox;
            b.pz = cz - oz;
            sb.Cx = cx;
            sb.Cz = cz;
            IntegrateHeight(b, cx, cz, g, dt);
        }
    }

    void IntegrateHeight(Rigidbody b, float cx, float cz, float g, float dt)
    {
        float top = float.NegativeInfinity;
        for (int i = 0; i < groundCount; i++)
        {
            ref var gf = ref groundFrames[i];
            if (gf.Top > top && b.py >= gf.Top - GroundTolerance && gf.Contains(cx, cz)) top = gf.Top;
        }
        bool support = top > float.NegativeInfinity;
        b.groundHeight = support ? top : float.NaN;
        if (!b.UseGravity)
        {
            b.py += b.vy * dt;
            b.grounded = support && MathF.Abs(b.py - top) < 1e-3f;
            return;
        }
        if (support && b.py <= top + 1e-4f && b.vy <= 0f)
        {
            b.py = top;
            b.vy = 0f;
            b.grounded = true;
            return;
        }
        // free fall with the exact constant-acceleration step, so fall times do not depend on the step
        b.py += b.vy * dt - 0.5f * g * dt * dt;
        b.vy -= g * dt;
        if (support && b.py <= top)
        {
            b.py = top;
            b.vy = 0f;
            b.grounded = true;
        }
        else b.grounded = false;
    }

    void WriteBack()
    {
        // parents first, so a body under another body keeps its own world pose
        int maxDepth = 0;
        for (int bi = 0; bi < activeCount; bi++) maxDepth = Math.Max(maxDepth, active[bi].depth);
        for (int d = 0; d <= maxDepth; d++)
        {
            for (int bi = 0; bi < activeCount; bi++)
            {
                var b = active[bi];
                if (b.depth != d) continue;
                // a kinematic body nobody moved stays where its object puts it (it may ride on a parent)
                if (b.IsKinematic && !b.kinematicMoved) continue;
                b.WriteToTransform();
            }
        }
    }

    static float WrapAngle(float a)
    {
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }
}
