/*
 * Decides whether two footprints overlap and, if so, fills a manifold with the normal, the contact
 * points and their depths. Collide picks the routine by the two shape kinds and keeps the normal
 * pointing from the first shape to the second. Box pairs go through MaxSeparation from both sides,
 * then Clip cuts an edge of one box against a face of the other. Shapes that just touch count as
 * overlapping, with depth 0.
 */
namespace Engine.Physics;

/// <summary>Overlap tests between footprints in the x/z plane: box-box by separating axes with clipping, box-circle, circle-circle.</summary>
static class Narrowphase
{
    public static bool Collide(ref Shape a, ref Shape b, ref Manifold m)
    {
        // Only the count is cleared, so after a false result the other manifold fields may hold
        // old values.
        m.Count = 0;
        if (a.Kind == ShapeKind.Box)
        {
            if (b.Kind == ShapeKind.Box) return BoxBox(ref a, ref b, ref m);
            return BoxCircle(ref a, ref b, ref m);
        }
        if (b.Kind == ShapeKind.Box)
        {
            // BoxCircle needs the box first, so the shapes are swapped and the normal turned back
            // afterwards; the point itself does not depend on the order.
            if (!BoxCircle(ref b, ref a, ref m)) return false;
            m.Flip();
            return true;
        }
        return CircleCircle(ref a, ref b, ref m);
    }

    static bool CircleCircle(ref Shape a, ref Shape b, ref Manifold m)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float r = a.Radius + b.Radius;
        float d2 = dx * dx + dz * dz;
        if (d2 > r * r) return false;
        float d = MathF.Sqrt(d2);
        float nx, nz;
        // Circles with the same centre give no direction, so +z is used and the depth becomes the
        // full sum of the radii.
        if (d < 1e-6f) { nx = 0f; nz = 1f; }
        else { nx = dx / d; nz = dz / d; }
        float pen = r - d;
        m.Nx = nx;
        m.Nz = nz;
        // Puts the point midway through the overlap: radii 1 and 1 with centres 1.5 apart give
        // depth 0.5 and a point 0.75 from a's centre.
        float k = a.Radius - pen * 0.5f;
        m.Add(a.X + nx * k, a.Z + nz * k, pen);
        return true;
    }

    /// <summary>Box a against circle b; normal from the box to the circle.</summary>
    static bool BoxCircle(ref Shape a, ref Shape b, ref Manifold m)
    {
        float rx = a.Fz, rz = -a.Fx; // right axis
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float lx = dx * rx + dz * rz;
        float lz = dx * a.Fx + dz * a.Fz;
        float r = b.Radius;
        if (MathF.Abs(lx) <= a.HalfX && MathF.Abs(lz) <= a.HalfZ)
        {
            // centre inside the box: push out along the nearer face
            float px = a.HalfX - MathF.Abs(lx), pz = a.HalfZ - MathF.Abs(lz);
            float sx, sz, pen;
            if (px < pz)
            {
                float s = lx >= 0f ? 1f : -1f;
                // The circle must travel to the face and then its whole radius beyond. With half
                // width 2, lx 1.5 and radius 1, the depth is 0.5 + 1 = 1.5.
                sx = rx * s; sz = rz * s; pen = px + r;
            }
            else
            {
                float s = lz >= 0f ? 1f : -1f;
                sx = a.Fx * s; sz = a.Fz * s; pen = pz + r;
            }
            m.Nx = sx;
            m.Nz = sz;
            m.Add(b.X - sx * (r - pen * 0.5f), b.Z - sz * (r - pen * 0.5f), pen);
            return true;
        }
        // Clamping the centre in box coordinates gives the nearest point of the box, q, which the
        // next line turns back to world x/z.
        float cx = Math.Clamp(lx, -a.HalfX, a.HalfX), cz = Math.Clamp(lz, -a.HalfZ, a.HalfZ);
        float qx = a.X + rx * cx + a.Fx * cz, qz = a.Z + rz * cx + a.Fz * cz;
        float ex = b.X - qx, ez = b.Z - qz;
        float d2 = ex * ex + ez * ez;
        if (d2 > r * r) return false;
        float d = MathF.Sqrt(d2);
        float nx = ex / d, nz = ez / d;
        float depth = r - d;
        m.Nx = nx;
        m.Nz = nz;
        m.Add(qx - nx * depth * 0.5f, qz - nz * depth * 0.5f, depth);
        return true;
    }

    // ----- box against box -----

    static void Corner(ref Shape s, int i, out float x, out float z)
    {
        // corners in order around the box: +r+f, -r+f, -r-f, +r-f
        float sr = i is 0 or 3 ? 1f : -1f;
        float sf = i is 0 or 1 ? 1f : -1f;
        float rx = s.Fz, rz = -s.Fx;
        x = s.X + rx * s.HalfX * sr + s.Fx * s.HalfZ * sf;
        z = s.Z + rz * s.HalfX * sr + s.Fz * s.HalfZ * sf;
    }

    /// <summary>Outward normal of face i (the edge from corner i to corner i+1) and its distance from the centre.</summary>
    static void Face(ref Shape s, int i, out float nx, out float nz, out float half)
    {
        switch (i)
        {
            case 0: nx = s.Fx; nz = s.Fz; half = s.HalfZ; break;
            case 1: nx = -s.Fz; nz = s.Fx; half = s.HalfX; break;
            case 2: nx = -s.Fx; nz = -s.Fz; half = s.HalfZ; break;
            default: nx = s.Fz; nz = -s.Fx; half = s.HalfX; break;
        }
    }

    /// <summary>The largest separation of box b from the faces of box a, and which face gives it.</summary>
    static float MaxSeparation(ref Shape a, ref Shape b, out int face)
    {
        // Starts below any real value because overlapping boxes give only negative separations;
        // the strict comparison keeps the lower face index on a tie.
        float best = float.NegativeInfinity;
        face = 0;
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float brx = b.Fz, brz = -b.Fx;
        for (int i = 0; i < 4; i++)
        {
            Face(ref a, i, out var nx, out var nz, out var half);
            // Half the extent of b along this normal. Aligned boxes of half size 1 with centres
            // 1.5 apart on x give 1.5 - 1 - 1 = -0.5, an overlap of 0.5.
            float projB = MathF.Abs(nx * brx + nz * brz) * b.HalfX + MathF.Abs(nx * b.Fx + nz * b.Fz) * b.HalfZ;
            float sep = nx * dx + nz * dz - half - projB;
            if (sep > best) { best = sep; face = i; }
        }
        return best;
    }

    static bool BoxBox(ref Shape a, ref Shape b, ref Manifold m)
    {
        // For rectangles the face normals of both boxes are the only axes that can separate them,
        // so one positive result either way proves a gap.
        float sepA = MaxSeparation(ref a, ref b, out int faceA);
        if (sepA > 0f) return false;
        float sepB = MaxSeparation(ref b, ref a, out int faceB);
        if (sepB > 0f) return false;
        // The margin favours a's face, so rounding in near ties does not switch the reference box.
        // When b is the reference, flip turns the normal back to point from a to b.
        if (sepB > sepA + 1e-4f) Clip(ref b, ref a, faceB, ref m, flip: true);
        else Clip(ref a, ref b, faceA, ref m, flip: false);
        return m.Count > 0;
    }

    /// <summary>
    /// Takes the incident edge of the other box, trims it to the width of the reference face and
    /// keeps the ends that lie on or behind that face, which leaves zero to two points.
    /// </summary>
    static void Clip(ref Shape refBox, ref Shape incBox, int refFace, ref Manifold m, bool flip)
    {
        Face(ref refBox, refFace, out var nx, out var nz, out _);
        Corner(ref refBox, refFace, out var v1x, out var v1z);
        Corner(ref refBox, (refFace + 1) & 3, out var v2x, out var v2z);

        // incident face: the face of the other box most opposed to the reference normal
        int inc = 0;
        float minDot = float.PositiveInfinity;
        for (int i = 0; i < 4; i++)
        {
            Face(ref incBox, i, out var fx, out var fz, out _);
            float d = fx * nx + fz * nz;
            if (d < minDot) { minDot = d; inc = i; }
        }
        Corner(ref incBox, inc, out var i1x, out var i1z);
        Corner(ref incBox, (inc + 1) & 3, out var i2x, out var i2z);

        // clip the incident edge to the side planes of the reference face
        float tx = v2x - v1x, tz = v2z - v1z;
        float tl = MathF.Sqrt(tx * tx + tz * tz);
        tx /= tl; tz /= tl;
        // The tangent runs from v1 to v2, so lo is below hi, as ClipSegment expects.
        float lo = v1x * tx + v1z * tz, hi = v2x * tx + v2z * tz;
        float s1 = i1x * tx + i1z * tz, s2 = i2x * tx + i2z * tz;
        if (!ClipSegment(ref i1x, ref i1z, ref s1, ref i2x, ref i2z, ref s2, lo, hi)) return;

        float offset = nx * v1x + nz * v1z;
        m.Nx = flip ? -nx : nx;
        m.Nz = flip ? -nz : nz;
        // Signed distance from the reference face, negative inside. At -0.5 the depth is 0.5 and
        // the point moves 0.25 outwards, to the middle of the overlap.
        float sep1 = nx * i1x + nz * i1z - offset;
        if (sep1 <= 0f) m.Add(i1x - nx * sep1 * 0.5f, i1z - nz * sep1 * 0.5f, -sep1);
        float sep2 = nx * i2x + nz * i2z - offset;
        if (sep2 <= 0f) m.Add(i2x - nx * sep2 * 0.5f, i2z - nz * sep2 * 0.5f, -sep2);
    }

    /// <summary>Cuts the segment (p1, p2) with coordinates s1, s2 along the tangent to [lo, hi].</summary>
    static bool ClipSegment(ref float p1x, ref float p1z, ref float s1, ref float p2x, ref float p2z, ref float s2, float lo, float hi)
    {
        // Puts the ends in rising order; the caller's points are swapped too, as they are passed
        // by reference.
        if (s1 > s2)
        {
            (p1x, p2x) = (p2x, p1x);
            (p1z, p2z) = (p2z, p1z);
            (s1, s2) = (s2, s1);
        }
        if (s2 < lo || s1 > hi) return false;
        float len = s2 - s1;
        // A segment this short already lies within the range and would make the divisions below
        // unstable, so it stays uncut.
        if (len < 1e-9f) return true;
        // Both cuts measure from the original start and length, so moving the first end does not
        // disturb the second: a segment from 0 to 4 cut to [1, 3] uses t = 0.25 and 0.75.
        float o1x = p1x, o1z = p1z, dx = p2x - p1x, dz = p2z - p1z;
        if (s1 < lo)
        {
            float t = (lo - s1) / len;
            p1x = o1x + dx * t; p1z = o1z + dz * t;
        }
        if (s2 > hi)
        {
            float t = (hi - s1) / len;
            p2x = o1x + dx * t; p2z = o1z + dz * t;
        }
        return true;
    }
}
