/*
 * Generates one mesh per primitive shape and pairs it with a base matrix that centres it on the
 * origin. Load needs an open window, since raylib uploads the meshes as it generates them, and
 * must run before the indexer or Base give usable results.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The unit primitives as raylib meshes, centred like the host's mesh drawer draws them.</summary>
sealed class PrimitiveMeshes
{
    readonly Mesh[] meshes = new Mesh[5];
    readonly Matrix4x4[] bases = new Matrix4x4[5];
    public bool Loaded { get; private set; }

    public void Load()
    {
        meshes[(int)PrimitiveMesh.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        meshes[(int)PrimitiveMesh.Sphere] = Raylib.GenMeshSphere(0.5f, 12, 16);
        meshes[(int)PrimitiveMesh.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 16);
        meshes[(int)PrimitiveMesh.Cone] = Raylib.GenMeshCone(0.5f, 1f, 16);
        meshes[(int)PrimitiveMesh.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        for (int i = 0; i < bases.Length; i++) bases[i] = Matrix4x4.Identity;
        // raylib builds cylinders and cones from y = 0 up to their height, so half a unit down
        // makes them span -0.5 to 0.5.
        bases[(int)PrimitiveMesh.Cylinder] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        bases[(int)PrimitiveMesh.Cone] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        Loaded = true;
    }

    public Mesh this[PrimitiveMesh mesh] => meshes[(int)mesh];
    public Matrix4x4 Base(PrimitiveMesh mesh) => bases[(int)mesh];

    public void Unload()
    {
        if (!Loaded) return;
        // Cleared first, so a second Unload returns early instead of freeing the meshes twice.
        Loaded = false;
        foreach (var m in meshes) Raylib.UnloadMesh(m);
    }
}
