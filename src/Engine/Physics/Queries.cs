/*
 * Answers ray, sphere and overlap queries by walking the collider list, skipping holes and
 * unwanted colliders, and computing each shape afresh rather than reading the step's arrays. Ray
 * and sweep queries pass their hits to Insert, which keeps the nearest ones in the caller's
 * buffer, while Overlap takes matches in list order until the buffer is full. Shapes are upright
 * boxes or cylinders, so the maths splits into a flat x/z part and a height range. Slab does the
 * interval clipping for both rays and sweeps.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Rays, horizontal sphere sweeps and overlaps against the colliders as they stand now.</summary>
static class Queries
{
    public static Vector3 Normalize(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-12f ? v / l : Vector3.UnitZ;
    }

    static bool Wanted(Collider c, int layerMask, bool hitTriggers) =>
        c.IsActiveAndEnabled && (layerMask & (1 << (c.GameObject.Layer & 31))) != 0 && (hitTriggers || !c.IsTrigger);

    public static bool Raycast(PhysicsWorld w, Ray ray, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        // A buffer of one makes Insert keep just the nearest hit. It belongs to the world and is
        // shared, so the result is copied out and the slot cleared, which also drops its reference
        // to the collider.
        var one = w.SingleHit;
        int n = RaycastAll(w, ray, maxDistance, layerMask, hitTriggers, one);
        hit = n > 0 ? one[0] : default;
        one[0] = default;
        return n > 0;
    }

    public static int RaycastAll(PhysicsWorld w, Ray ray, float maxDistance, int layerMask, bool hitTriggers, RaycastHit[] results)
    {
        int count = 0;
        var list = w.Colliders;
        Shape s = default;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is null || !Wanted(c, layerMask, hitTriggers)) continue;
            Shape.Compute(c, ref s);
            if (!RayShape(ray, maxDistance, ref s, out var hit)) continue;
            hit.Collider = c;
            count = Insert(results, count, hit);
        }
        return count;
    }

    /// <summary>Keeps the nearest hits, sorted, in a buffer of fixed size.</summary>
    static int Insert(RaycastHit[] results, int count, RaycastHit hit)
    {
        if (results.Length == 0) return 0;
        int at = count;
        while (at > 0 && results[at - 1].Distance > hit.Distance) at--;
        if (at >= results.Length) return count;
        int last = Math.Min(count, results.Length - 1);
        // With room for 3 and distances 1, 4, 6, a hit at 2 goes to index 1, moves 4 to index 2
        // and drops 6.
        for (int k = last; k > at; k--) results[k] = results[k - 1];
        results[at] = hit;
        return Math.Min(count + 1, results.Length);
    }

    /// <summary>A ray against one upright solid; a ray that starts inside it does not hit it.</summary>
    public static bool RayShape(Ray ray, float maxDistance, ref Shape s, out RaycastHit hit)
    {
        hit = default;
        var o = ray.Origin;
        var d = ray.Direction;
        float ox = o.X - s.X, oz = o.Z - s.Z, oy = o.Y - s.Y;
        // The ray is inside the solid between tEnter and tExit, and the tests below narrow that
        // span. The values count in lengths of ray.Direction, so they are distances when it has
        // unit length.
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        Vector3 normal = default;
        if (s.Kind == ShapeKind.Box)
        {
            float rx = s.Fz, rz = -s.Fx;
            float lox = ox * rx + oz * rz, loz = ox * s.Fx + oz * s.Fz;
            float ldx = d.X * rx + d.Z * rz, ldz = d.X * s.Fx + d.Z * s.Fz;
            if (!Slab(lox, ldx, s.HalfX, ref tEnter, ref tExit, out bool ex)) return false;
            if (ex) normal = new Vector3(rx, 0f, rz) * (ldx > 0f ? -1f : 1f);
            if (!Slab(loz, ldz, s.HalfZ, ref tEnter, ref tExit, out bool ez)) return false;
            // A later slab that sets the entry replaces the normal, since the ray is in the box
            // only once it has entered its last slab.
            if (ez) normal = new Vector3(s.Fx, 0f, s.Fz) * (ldz > 0f ? -1f : 1f);
        }
        else
        {
            float a = d.X * d.X + d.Z * d.Z;
            float r = s.Radius;
            // A vertical ray has no side entry: it is within the circle for its whole length or
            // not at all, and the height slab decides the rest.
            if (a < 1e-12f)
            {
                if (ox * ox + oz * oz > r * r) return false;
            }
            else
            {
                float b = ox * d.X + oz * d.Z;
                float cc = ox * ox + oz * oz - r * r;
                float disc = b * b - a * cc;
                if (disc < 0f) return false;
                float sq = MathF.Sqrt(disc);
                tEnter = (-b - sq) / a;
                tExit = (-b + sq) / a;
            }
        }
        float radialEnter = tEnter;
        if (!Slab(oy, d.Y, s.HalfY, ref tEnter, ref tExit, out bool ey)) return false;
        if (ey) normal = new Vector3(0f, d.Y > 0f ? -1f : 1f, 0f);
        if (tEnter > tExit || tEnter < 0f || tEnter > maxDistance) return false;
        var point = o + d * tEnter;
        // The side normal depends on the point hit, so it waits until the height test has shown
        // that the ray came in through the side.
        if (s.Kind == ShapeKind.Circle && !ey && tEnter == radialEnter)
        {
            float nx = point.X - s.X, nz = point.Z - s.Z;
            float l = MathF.Sqrt(nx * nx + nz * nz);
            normal = l > 1e-9f ? new Vector3(nx / l, 0f, nz / l) : -d;
        }
        hit.Point = point;
        hit.Normal = normal;
        hit.Distance = tEnter;
        return true;
    }

    /// <summary>Narrows [tEnter, tExit] by one slab |origin + t dir| &lt;= half; tells whether this slab set the entry.</summary>
    static bool Slab(float origin, float dir, float half, ref float tEnter, ref float tExit, out bool entering)
    {
        entering = false;
        // Parallel to the slab, the ray is within it for good or never, and the span stays as it
        // is.
        if (MathF.Abs(dir) < 1e-12f) return MathF.Abs(origin) <= half;
        // From -5 along +1 with half 1 the span is 4 to 6; from 5 along -1 the two come out
        // reversed, hence the swap.
        float t0 = (-half - origin) / dir, t1 = (half - origin) / dir;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > tEnter) { tEnter = t0; entering = true; }
        if (t1 < tExit) tExit = t1;
        return tEnter <= tExit;
    }

    // ----- sphere sweeps -----

    public static int SphereCastAll(PhysicsWorld w, Vector3 origin, float radius, Vector3 direction, float maxDistance,
        int layerMask, bool hitTriggers, RaycastHit[] results)
    {
        // Height is left out of the motion, so one comparison of height ranges per collider covers
        // the whole sweep, and distances are horizontal.
        float hx = direction.X, hz = direction.Z;
        float hl = MathF.Sqrt(hx * hx + hz * hz);
        bool moves = hl > 1e-9f;
        if (moves) { hx /= hl; hz /= hl; }
        var probe = CircleShape(origin, radius);
        var back = moves ? new Vector3(-hx, 0f, -hz) : Vector3.UnitY;
        int count = 0;
        var list = w.Colliders;
        Shape s = default;
        Manifold m = default;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is null || !Wanted(c, layerMask, hitTriggers)) continue;
            Shape.Compute(c, ref s);
            if (s.Bottom > probe.Top || probe.Bottom > s.Top) continue;
            RaycastHit hit = default;
            // Touching at the start counts as a hit at distance 0, with a normal against the
            // motion, or up when there is none. SweepCircle is then left with starts that do not
            // touch the shape.
            if (Narrowphase.Collide(ref probe, ref s, ref m))
            {
                hit.Point = origin;
                hit.Normal = back;
                hit.Distance = 0f;
            }
            else if (!moves || !SweepCircle(ref s, origin.X, origin.Z, hx, hz, radius, maxDistance, out var t, out var nx, out var nz))
                continue;
            else
            {
                float cx = origin.X + hx * t, cz = origin.Z + hz * t;
                hit.Point = new Vector3(cx - nx * radius, origin.Y, cz - nz * radius);
                hit.Normal = new Vector3(nx, 0f, nz);
                hit.Distance = t;
            }
            hit.Collider = c;
            count = Insert(results, count, hit);
        }
        return count;
    }

    /// <summary>A circle moving from (ox, oz) along the unit (dx, dz) against one footprint; first touch.</summary>
    static bool SweepCircle(ref Shape s, float ox, float oz, float dx, float dz, float r, float maxDistance,
        out float t, out float nx, out float nz)
    {
        t = float.PositiveInfinity;
        nx = nz = 0f;
        if (s.Kind == ShapeKind.Circle)
        {
            // Growing the target by r turns the moving circle into a point: heading straight in
            // from 5 away with radii 0.5 and 1.5, first touch is at t = 3.
            if (!RayCircle(ox - s.X, oz - s.Z, dx, dz, r + s.Radius, out t)) return false;
            float px = ox + dx * t - s.X, pz = oz + dz * t - s.Z;
            float l = MathF.Sqrt(px * px + pz * pz);
            nx = px / l; nz = pz / l;
            return t <= maxDistance;
        }
        float rx = s.Fz, rz = -s.Fx;
        float lox = (ox - s.X) * rx + (oz - s.Z) * rz, loz = (ox - s.X) * s.Fx + (oz - s.Z) * s.Fz;
        float ldx = dx * rx + dz * rz, ldz = dx * s.Fx + dz * s.Fz;
        float lnx = 0f, lnz = 0f;
        // the box grown by the radius: two slabs crossed and four rounded corners
        Rect(lox, loz, ldx, ldz, s.HalfX + r, s.HalfZ, ref t, ref lnx, ref lnz);
        Rect(lox, loz, ldx, ldz, s.HalfX, s.HalfZ + r, ref t, ref lnx, ref lnz);
        // Corner circles of radius r fill the gaps between the two grown rectangles; the earliest
        // touch of all six wins.
        for (int k = 0; k < 4; k++)
        {
            float cx = k is 0 or 3 ? s.HalfX : -s.HalfX, cz = k is 0 or 1 ? s.HalfZ : -s.HalfZ;
            if (RayCircle(lox - cx, loz - cz, ldx, ldz, r, out var tc) && tc < t)
            {
                t = tc;
                float px = lox + ldx * tc - cx, pz = loz + ldz * tc - cz;
                float l = MathF.Sqrt(px * px + pz * pz);
                lnx = px / l; lnz = pz / l;
            }
        }
        // The infinity check is needed for an unlimited maxDistance, which a miss would not
        // exceed.
        if (t > maxDistance || float.IsInfinity(t)) return false;
        nx = lnx * rx + lnz * s.Fx;
        nz = lnx * rz + lnz * s.Fz;
        return true;
    }

    /// <summary>
    /// Lowers best to this rectangle's entry if that comes sooner, and otherwise leaves best and
    /// the normal alone, so calls can follow one another.
    /// </summary>
    static void Rect(float ox, float oz, float dx, float dz, float hx, float hz, ref float best, ref float nx, ref float nz)
    {
        float te = float.NegativeInfinity, tx = float.PositiveInfinity;
        if (!Slab(ox, dx, hx, ref te, ref tx, out bool ex)) return;
        if (!Slab(oz, dz, hz, ref te, ref tx, out bool ez)) return;
        if (te > tx || te < 0f || te >= best) return;
        best = te;
        // The z slab was clipped second, so if it set the entry it is the later crossing and gives
        // the face.
        if (ez) { nx = 0f; nz = dz > 0f ? -1f : 1f; }
        else if (ex) { nx = dx > 0f ? -1f : 1f; nz = 0f; }
    }

    /// <summary>
    /// Expects a unit direction, so the leading term of the quadratic is 1 and t is a distance.
    /// </summary>
    static bool RayCircle(float ox, float oz, float dx, float dz, float r, out float t)
    {
        t = 0f;
        float b = ox * dx + oz * dz;
        float c = ox * ox + oz * oz - r * r;
        if (c > 0f && b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        // Only a start inside the circle gives a negative root here; it counts as touching at
        // once.
        if (t < 0f) t = 0f;
        return true;
    }

    // ----- overlaps -----

    public static Shape BoxShape(Vector3 center, Vector3 halfExtents, Quaternion orientation)
    {
        // Only the heading of the orientation is used, so a tilted box is treated as upright;
        // facing straight up or down falls back to +Z.
        var f = Vector3.Transform(Vector3.UnitZ, orientation);
        float l = MathF.Sqrt(f.X * f.X + f.Z * f.Z);
        var s = new Shape
        {
            Kind = ShapeKind.Box,
            X = center.X, Y = center.Y, Z = center.Z,
            Fx = l > 1e-6f ? f.X / l : 0f,
            Fz = l > 1e-6f ? f.Z / l : 1f,
            HalfX = MathF.Abs(halfExtents.X),
            HalfY = MathF.Abs(halfExtents.Y),
            HalfZ = MathF.Abs(halfExtents.Z),
        };
        // The queries compare Bottom, Top and the x/z limits, so the bounds must be worked out
        // after the other fields are set.
        s.UpdateBounds();
        return s;
    }

    public static Shape CircleShape(Vector3 center, float radius)
    {
        float r = MathF.Abs(radius);
        var s = new Shape { Kind = ShapeKind.Circle, X = center.X, Y = center.Y, Z = center.Z, Fz = 1f, Radius = r, HalfX = r, HalfY = r, HalfZ = r };
        s.UpdateBounds();
        return s;
    }

    public static int Overlap(PhysicsWorld w, ref Shape query, int layerMask, bool hitTriggers, Collider[] results)
    {
        int count = 0;
        var list = w.Colliders;
        Shape s = default;
        Manifold m = default;
        // A full buffer ends the search, and an empty one gives 0 at once.
        for (int i = 0; i < list.Count && count < results.Length; i++)
        {
            var c = list[i];
            if (c is null || !Wanted(c, layerMask, hitTriggers)) continue;
            Shape.Compute(c, ref s);
            if (s.Bottom > query.Top || query.Bottom > s.Top) continue;
            if (s.MinX > query.MaxX || query.MinX > s.MaxX || s.MinZ > query.MaxZ || query.MinZ > s.MaxZ) continue;
            if (Narrowphase.Collide(ref query, ref s, ref m)) results[count++] = c;
        }
        return count;
    }
}
