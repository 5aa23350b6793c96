using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Drawing;

/// <summary>
/// Draws each enabled <see cref="Outline"/> as a shell around its renderers: the primitive grown by
/// the outline width on every side, with its front faces culled, so only the rim behind the object's
/// silhouette shows, in the outline colour and unlit.
/// </summary>
sealed unsafe class OutlineDrawer : IDesktopRenderer
{
    // one middling level of detail is plenty for a rim
    readonly Mesh[] meshes = new Mesh[5];
    bool loaded;
    readonly List<MeshRenderer> found = new(16);
    readonly Stack<Transform> walk = new(16);
    Raylib_cs.Material material;

    public int Order => 10;

    public void Load(DesktopAssets assets)
    {
        for (int i = 0; i < meshes.Length; i++) meshes[i] = PrimitiveMeshes.Build((PrimitiveMesh)i, 1);
        material = Raylib.LoadMaterialDefault();
        loaded = true;
    }

    public void Draw3D(DesktopFrame frame)
    {
        if (!loaded) return;
        var outlines = frame.World.FindSystem<EffectsRegistry>()?.Outlines;
        if (outlines is null || outlines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // the host culls front faces inside the mirrored pass; culling back faces there shows the inside
        Rlgl.SetCullFace(1);
        for (int i = 0; i < outlines.Count; i++)
        {
            var o = outlines[i];
            if (o is null || !o.IsActiveAndEnabled || o.Width <= 0f) continue;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = DesktopFrame.ToRaylib(o.Color with { A = 1f });
            Collect(o.Transform);
            foreach (var r in found) DrawShell(r, o.Width);
        }
        Rlgl.SetCullFace(0);
    }

    void Collect(Transform root)
    {
        found.Clear();
        walk.Push(root);
        while (walk.Count > 0)
        {
            var t = walk.Pop();
            if (!t.GameObject.ActiveInHierarchy) continue;
            var mr = t.GameObject.GetComponent<MeshRenderer>();
            if (mr is not null && mr.Enabled && mr.Visible) found.Add(mr);
            var children = t.Children;
            for (int i = 0; i < children.Count; i++) walk.Push(children[i]);
        }
    }

    void DrawShell(MeshRenderer r, float width)
    {
        var t = r.Transform;
        var scale = t.LossyScale;
        // grow each axis by the width on both sides, whatever the object's own size
        var grow = new Vector3(Grow(scale.X, width), Grow(scale.Y, width), Grow(scale.Z, width));
        if (r.Mesh == PrimitiveMesh.Plane) grow.Y = 1f;
        var world = Matrix4x4.CreateScale(grow) * Matrix4x4.CreateScale(scale)
                    * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        Raylib.DrawMesh(meshes[(int)r.Mesh], material, Matrix4x4.Transpose(world));
    }

    static float Grow(float size, float width)
    {
        float s = MathF.Abs(size);
        return s < 1e-4f ? 1f : (s + 2f * width) / s;
    }

    public void Unload()
    {
        if (!loaded) return;
        loaded = false;
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        if (material.Maps != null) Raylib.UnloadMaterial(material);
        material = default;
    }
}
