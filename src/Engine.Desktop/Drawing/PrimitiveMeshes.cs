using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Drawing;

/// <summary>
/// The unit primitives, built low-poly and indexed: a software renderer transforms vertices on one
/// thread, so vertex count decides the frame time long before pixels do. All are centred on the
/// origin and fit a 1 x 1 x 1 box (the plane is 1 x 1 in x/z, facing up). Round shapes come in
/// several levels of detail, picked by their size on screen.
/// </summary>
static class PrimitiveMeshes
{
    /// <summary>Segments around a round shape at each level of detail, coarse to fine.</summary>
    public static readonly int[] DetailSegments = [8, 12, 20];

    /// <summary>Screen radius in pixels from which each finer level is used.</summary>
    public static readonly float[] DetailFromPixels = [0f, 10f, 40f];

    public static Mesh Build(PrimitiveMesh shape, int detail)
    {
        var b = new Builder(DetailSegments[Math.Clamp(detail, 0, DetailSegments.Length - 1)]);
        switch (shape)
        {
            case PrimitiveMesh.Box: Box(b); break;
            case PrimitiveMesh.Sphere: Sphere(b); break;
            case PrimitiveMesh.Cylinder: Cylinder(b); break;
            case PrimitiveMesh.Cone: Cone(b); break;
            default: Plane(b); break;
        }
        return b.Upload();
    }

    static void Box(Builder b)
    {
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int i0 = b.Vertex(0.5f * (n - u - v), n);
            int i1 = b.Vertex(0.5f * (n + u - v), n);
            int i2 = b.Vertex(0.5f * (n + u + v), n);
            int i3 = b.Vertex(0.5f * (n - u + v), n);
            b.Quad(i0, i1, i2, i3);
        }
    }

    static void Plane(Builder b)
    {
        var n = Vector3.UnitY;
        b.Quad(b.Vertex(new(-0.5f, 0, -0.5f), n), b.Vertex(new(0.5f, 0, -0.5f), n), b.Vertex(new(0.5f, 0, 0.5f), n), b.Vertex(new(-0.5f, 0, 0.5f), n));
    }

    static void Sphere(Builder b)
    {
        int start = b.Count;
        for (int r = 0; r <= b.Rings; r++)
        {
            float lat = MathF.PI * r / b.Rings;
            for (int s = 0; s <= b.Segments; s++)
            {
                float lon = 2f * MathF.PI * s / b.Segments;
                var n = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));
                b.Vertex(0.5f * n, n);
            }
        }
        for (int r = 0; r < b.Rings; r++)
            for (int s = 0; s < b.Segments; s++)
            {
                int a = start + r * (b.Segments + 1) + s, c = a + b.Segments + 1;
                if (r > 0) b.Triangle(a, a + 1, c);
                if (r < b.Rings - 1) b.Triangle(a + 1, c + 1, c);
            }
    }

    static void Cylinder(Builder b)
    {
        int side = b.Count;
        for (int s = 0; s <= b.Segments; s++)
        {
            var n = Around(s, b.Segments);
            b.Vertex(0.5f * n + new Vector3(0, -0.5f, 0), n);
            b.Vertex(0.5f * n + new Vector3(0, 0.5f, 0), n);
        }
        for (int s = 0; s < b.Segments; s++)
        {
            int a = side + 2 * s;
            b.Quad(a, a + 2, a + 3, a + 1);
        }
        Disc(b, 0.5f, Vector3.UnitY);
        Disc(b, -0.5f, -Vector3.UnitY);
    }

    static void Cone(Builder b)
    {
        // side normals lean up by the slope (radius 0.5 over height 1)
        for (int s = 0; s < b.Segments; s++)
        {
            var n0 = Vector3.Normalize(Around(s, b.Segments) + new Vector3(0, 0.5f, 0));
            var n1 = Vector3.Normalize(Around(s + 1, b.Segments) + new Vector3(0, 0.5f, 0));
            var nt = Vector3.Normalize(Around(s + 0.5f, b.Segments) + new Vector3(0, 0.5f, 0));
            int a = b.Vertex(0.5f * Around(s, b.Segments) + new Vector3(0, -0.5f, 0), n0);
            int c = b.Vertex(0.5f * Around(s + 1, b.Segments) + new Vector3(0, -0.5f, 0), n1);
            int tip = b.Vertex(new Vector3(0, 0.5f, 0), nt);
            b.Triangle(a, c, tip);
        }
        Disc(b, -0.5f, -Vector3.UnitY);
    }

    static void Disc(Builder b, float y, Vector3 n)
    {
        int centre = b.Vertex(new Vector3(0, y, 0), n);
        int ring = b.Count;
        for (int s = 0; s <= b.Segments; s++) b.Vertex(0.5f * Around(s, b.Segments) + new Vector3(0, y, 0), n);
        for (int s = 0; s < b.Segments; s++) b.Triangle(centre, ring + s, ring + s + 1);
    }

    static Vector3 Around(float step, int segments)
    {
        float a = 2f * MathF.PI * step / segments;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }

    sealed class Builder(int segments)
    {
        readonly List<Vector3> positions = new(), normals = new();
        readonly List<ushort> indices = new();

        public int Segments { get; } = segments;
        public int Rings => Math.Max(3, Segments / 2);

        public int Count => positions.Count;

        public int Vertex(Vector3 p, Vector3 n)
        {
            positions.Add(p);
            normals.Add(n);
            return positions.Count - 1;
        }

        /// <summary>Adds a triangle facing the way its vertex normals point, whatever order it was given in.</summary>
        public void Triangle(int a, int b, int c)
        {
            var pa = positions[a];
            var facing = Vector3.Cross(positions[b] - pa, positions[c] - pa);
            var outward = normals[a] + normals[b] + normals[c];
            // raylib keeps triangles whose right-handed cross product faces out; the host's mirror accounts for that
            if (Vector3.Dot(facing, outward) < 0f) (b, c) = (c, b);
            indices.Add((ushort)a);
            indices.Add((ushort)b);
            indices.Add((ushort)c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public unsafe Mesh Upload()
        {
            var mesh = new Mesh(positions.Count, indices.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocIndices();
            var v = mesh.VerticesAs<Vector3>();
            var n = mesh.NormalsAs<Vector3>();
            var i = mesh.IndicesAs<ushort>();
            for (int k = 0; k < positions.Count; k++)
            {
                v[k] = positions[k];
                n[k] = normals[k];
            }
            for (int k = 0; k < indices.Count; k++) i[k] = indices[k];
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }
    }
}
