using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop.Drawing;

/// <summary>
/// Many unit primitives baked into a few meshes: positions and normals through each one's world
/// matrix, its colour on every vertex (alpha 0 where it glows), so the lot draws in one call per
/// 65 536 vertices under an identity matrix. The vertex arrays are kept and reused from bake to bake.
/// </summary>
sealed unsafe class MergedMeshes
{
    const int MaxVertices = ushort.MaxValue + 1;

    sealed class Chunk
    {
        public Mesh Mesh;
        public int VertexCapacity, IndexCapacity;
        public int Vertices, Indices;
        public bool Uploaded;
    }

    readonly List<Chunk> chunks = new(2);
    int used;

    /// <summary>Chunks holding geometry since the last <see cref="End"/>.</summary>
    public int DrawCount => used;

    public void Begin()
    {
        for (int i = 0; i < chunks.Count; i++) chunks[i].Vertices = chunks[i].Indices = 0;
        used = 0;
    }

    /// <summary>Adds one primitive; false when its matrix cannot carry normals (a zero scale) and it should be drawn alone.</summary>
    public bool Add(in Mesh unit, in Matrix4x4 world, Raylib_cs.Color color, bool emissive)
    {
        if (!Matrix4x4.Invert(world, out var inverse)) return false;
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int vertexCount = unit.VertexCount, indexCount = unit.TriangleCount * 3;
        var chunk = Room(vertexCount, indexCount);
        var positions = (Vector3*)chunk.Mesh.Vertices;
        var normals = (Vector3*)chunk.Mesh.Normals;
        var colors = (Raylib_cs.Color*)chunk.Mesh.Colors;
        var srcPositions = (Vector3*)unit.Vertices;
        var srcNormals = (Vector3*)unit.Normals;
        int first = chunk.Vertices;
        var baked = color with { A = emissive ? (byte)0 : (byte)255 };
        for (int v = 0; v < vertexCount; v++)
        {
            positions[first + v] = Vector3.Transform(srcPositions[v], world);
            normals[first + v] = Vector3.Normalize(Vector3.TransformNormal(srcNormals[v], normalMatrix));
            colors[first + v] = baked;
        }
        var indices = chunk.Mesh.Indices;
        for (int i = 0; i < indexCount; i++) indices[chunk.Indices + i] = (ushort)(unit.Indices[i] + first);
        chunk.Vertices += vertexCount;
        chunk.Indices += indexCount;
        return true;
    }

    /// <summary>Hands the baked arrays to the GPU, in fresh buffers so no frame still drawing the old ones waits.</summary>
    public void End()
    {
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            Release(c);
            if (c.Vertices == 0) continue;
            c.Mesh.VertexCount = c.Vertices;
            c.Mesh.TriangleCount = c.Indices / 3;
            Raylib.UploadMesh(ref c.Mesh, false);
            c.Uploaded = true;
        }
    }

    public void Draw(Raylib_cs.Material material)
    {
        for (int i = 0; i < used; i++)
            if (chunks[i].Uploaded) Raylib.DrawMesh(chunks[i].Mesh, material, Matrix4x4.Identity);
    }

    public void Unload()
    {
        foreach (var c in chunks)
        {
            Release(c);
            NativeMemory.Free(c.Mesh.Vertices);
            NativeMemory.Free(c.Mesh.Normals);
            NativeMemory.Free(c.Mesh.Colors);
            NativeMemory.Free(c.Mesh.Indices);
        }
        chunks.Clear();
        used = 0;
    }

    /// <summary>The chunk the next primitive goes into, grown or opened as needed.</summary>
    Chunk Room(int vertexCount, int indexCount)
    {
        if (used > 0 && chunks[used - 1].Vertices + vertexCount > MaxVertices) used++;
        if (used == 0) used = 1;
        if (used > chunks.Count) chunks.Add(new Chunk());
        var c = chunks[used - 1];
        if (c.Vertices + vertexCount > c.VertexCapacity)
        {
            int capacity = Math.Min(MaxVertices, Math.Max(1024, Math.Max(c.VertexCapacity * 2, c.Vertices + vertexCount)));
            c.Mesh.Vertices = (float*)NativeMemory.Realloc(c.Mesh.Vertices, (nuint)(capacity * sizeof(Vector3)));
            c.Mesh.Normals = (float*)NativeMemory.Realloc(c.Mesh.Normals, (nuint)(capacity * sizeof(Vector3)));
            c.Mesh.Colors = (byte*)NativeMemory.Realloc(c.Mesh.Colors, (nuint)(capacity * 4));
            c.VertexCapacity = capacity;
        }
        if (c.Indices + indexCount > c.IndexCapacity)
        {
            int capacity = Math.Max(2048, Math.Max(c.IndexCapacity * 2, c.Indices + indexCount));
            c.Mesh.Indices = (ushort*)NativeMemory.Realloc(c.Mesh.Indices, (nuint)(capacity * sizeof(ushort)));
            c.IndexCapacity = capacity;
        }
        return c;
    }

    /// <summary>Frees a chunk's GPU buffers and keeps its arrays (raylib frees whatever arrays the mesh it is given holds).</summary>
    static void Release(Chunk c)
    {
        if (!c.Uploaded) return;
        var gpuOnly = new Mesh { VaoId = c.Mesh.VaoId, VboId = c.Mesh.VboId };
        Raylib.UnloadMesh(gpuOnly);
        c.Mesh.VaoId = 0;
        c.Mesh.VboId = null;
        c.Uploaded = false;
    }
}
