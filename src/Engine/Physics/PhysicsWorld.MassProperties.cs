namespace Engine.Physics;

/// <summary>A body's centre of mass and inertia, worked out from its solid colliders when they change.</summary>
public sealed partial class PhysicsWorld
{
    // per active body: a sum over its colliders' ids, so a changed set of colliders is seen cheaply
    long[] signatures = new long[64];

    void UpdateMassProperties()
    {
        for (int bi = 0; bi < activeCount; bi++)
        {
            var b = active[bi];
            if (signatures[bi] == b.colliderSignature) continue;
            b.colliderSignature = signatures[bi];
            ComputeMass(b, bi, fromShapes: true);
        }
    }

    /// <summary>Brings a body's centre of mass and inertia up to date outside the step (property reads).</summary>
    internal void RefreshMassProperties(Rigidbody b)
    {
        // the step keeps it current; outside the step only a body never measured is worked out
        if (b.colliderSignature != -1) return;
        long sig = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c is not null && c.IsActiveAndEnabled && FindBody(c) == b) sig += c.id * 2654435761L + (1L << 40);
        }
        b.SyncFromTransform();
        b.colliderSignature = sig;
        ComputeMass(b, -1, fromShapes: false);
    }

    void ComputeMass(Rigidbody b, int bodyIndex, bool fromShapes)
    {
        float area = 0f, sx = 0f, sz = 0f, sy = 0f;
        float c = MathF.Cos(b.yaw), s = MathF.Sin(b.yaw);
        Shape tmp = default;
        int n = colliders.Count;
        // first pass: centroid
        for (int pass = 0; pass < 2; pass++)
        {
            float inertia = 0f;
            for (int i = 0; i < n; i++)
            {
                Collider? col;
                if (fromShapes)
                {
                    col = shapeCollider[i];
                    if (col is null || shapeBody[i] != bodyIndex || col.IsTrigger) continue;
                    tmp = shapes[i];
                }
                else
                {
                    col = colliders[i];
                    if (col is null || !col.IsActiveAndEnabled || col.IsTrigger || FindBody(col) != b) continue;
                    Shape.Compute(col, ref tmp);
                }
                float a = tmp.Area;
                if (a <= 0f) continue;
                float dx = tmp.X - b.px, dz = tmp.Z - b.pz;
                float lx = dx * c - dz * s, lz = dx * s + dz * c;
                if (pass == 0)
                {
                    area += a;
                    sx += a * lx;
                    sz += a * lz;
                    sy += a * (tmp.Y - b.py);
                }
                else
                {
                    float ox = lx - b.comX, oz = lz - b.comZ;
                    inertia += a / area * (tmp.UnitInertia + ox * ox + oz * oz);
                }
            }
            if (pass == 0)
            {
                if (b.HasExplicitCenterOfMass)
                {
                    var e = b.ExplicitCenterOfMass;
                    b.comX = e.X; b.comY = e.Y; b.comZ = e.Z;
                }
                else if (area > 0f)
                {
                    b.comX = sx / area; b.comY = sy / area; b.comZ = sz / area;
                }
                else b.comX = b.comY = b.comZ = 0f;
                if (area <= 0f) { b.inertiaPerMass = 1f; return; }
            }
            else b.inertiaPerMass = MathF.Max(inertia, 1e-4f);
        }
    }
}
