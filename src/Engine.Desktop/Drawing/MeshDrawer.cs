using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Drawing;

/// <summary>
/// Draws every visible <see cref="MeshRenderer"/> as a unit primitive under its object's world
/// matrix: box 1 x 1 x 1, sphere of diameter 1, cylinder and cone of diameter 1 and height 1 along
/// y, all centred on the object; plane 1 x 1 in x/z facing up. Composite models are child objects.
/// Opaque surfaces draw first, then translucent ones from far to near. Opaque ones that have stood
/// still for a while are baked into a few merged meshes drawn first, in the tree's order; only what
/// moves or changes colour is drawn one call each.
/// </summary>
sealed unsafe class MeshDrawer : IDesktopRenderer
{
    struct Item
    {
        public Matrix4x4 World;
        public Color Color;
        public float Depth;
        public int MeshIndex;
        public bool Emissive;
        public bool Baked;
        public MeshRenderer Renderer;
    }

    static readonly Comparison<Item> FarToNear = static (a, b) => b.Depth.CompareTo(a.Depth);

    readonly List<GameObject> roots = new(64);
    readonly Stack<(Transform T, Matrix4x4 Parent)> pending = new(64);
    const int ShapeCount = (int)PrimitiveMesh.Cone + 1;
    static readonly int Levels = PrimitiveMeshes.DetailSegments.Length;
    readonly Mesh[] meshes = new Mesh[ShapeCount * Levels];
    Item[] items = new Item[256];
    int opaqueCount, translucentCount;
    Item[] translucent = new Item[32];
    // lamps are lit per pixel; a frame without any takes the cheaper sun-only program
    ShadingProgram lampLit = null!, sunLit = null!, bakedLampLit = null!, bakedSunLit = null!, current = null!;
    readonly StillnessTracker stillness = new();
    readonly MergedMeshes baked = new();
    Raylib_cs.Material material;
    float currentEmissive = -1f;
    bool loaded;

    public int Order => 0;

    public void Load(DesktopAssets assets)
    {
        for (int shape = 0; shape < ShapeCount; shape++)
            for (int level = 0; level < Levels; level++)
                meshes[shape * Levels + level] = IsRound((PrimitiveMesh)shape) || level == 0
                    ? PrimitiveMeshes.Build((PrimitiveMesh)shape, level)
                    : meshes[shape * Levels];

        lampLit = new ShadingProgram(PrimitiveShader.Vertex, PrimitiveShader.Fragment);
        sunLit = new ShadingProgram(PrimitiveShader.SunVertex, PrimitiveShader.SunFragment);
        bakedLampLit = new ShadingProgram(PrimitiveShader.BakedLampVertex, PrimitiveShader.BakedLampFragment);
        bakedSunLit = new ShadingProgram(PrimitiveShader.BakedSunVertex, PrimitiveShader.SunFragment);
        current = lampLit;
        material = Raylib.LoadMaterialDefault();
        material.Shader = lampLit.Shader;
        loaded = true;
    }

    public void Draw3D(DesktopFrame frame)
    {
        if (!loaded) return;
        Collect(frame);
        frame.Counts.Meshes += opaqueCount + translucentCount;
        if (opaqueCount == 0 && translucentCount == 0) return;

        stillness.BeginFrame();
        for (int i = 0; i < opaqueCount; i++)
        {
            ref var item = ref items[i];
            item.Baked = stillness.Observe(item.Renderer, in item.World, item.Color, item.MeshIndex, item.Emissive);
        }
        if (stillness.NeedsBake) Bake();

        // opaque surfaces hide what is behind them: blending would only read each pixel back to weigh
        // it by 0, a good part of a software renderer's work on a screen mostly covered by the ground;
        // what other drawers queued goes out first, still blended
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var l = frame.Lighting;
        bool lamps = l.PointLightCount > 0;
        if (baked.DrawCount > 0)
        {
            var program = lamps ? bakedLampLit : bakedSunLit;
            program.SetLighting(l);
            material.Shader = program.Shader;
            baked.Draw(material);
        }
        current = lamps ? lampLit : sunLit;
        material.Shader = current.Shader;
        current.SetLighting(l);
        currentEmissive = -1f;

        for (int i = 0; i < opaqueCount; i++)
            if (!items[i].Baked) Draw(in items[i]);
        Rlgl.EnableColorBlend();
        if (translucentCount > 0)
        {
            translucent.AsSpan(0, translucentCount).Sort(FarToNear);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < translucentCount; i++) Draw(in translucent[i]);
            Rlgl.EnableDepthMask();
        }
    }

    void Draw(in Item item)
    {
        float emissive = item.Emissive ? 1f : 0f;
        if (emissive != currentEmissive)
        {
            Raylib.SetShaderValue(current.Shader, current.Emissive, emissive, ShaderUniformDataType.Float);
            currentEmissive = emissive;
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = DesktopFrame.ToRaylib(item.Color);
        // System.Numerics keeps translation in the bottom row, raylib in the right column
        Raylib.DrawMesh(meshes[item.MeshIndex], material, Matrix4x4.Transpose(item.World));
    }

    /// <summary>Bakes every settled opaque item of this frame, in drawing order.</summary>
    void Bake()
    {
        stillness.BeginBake();
        baked.Begin();
        for (int i = 0; i < opaqueCount; i++)
        {
            ref var item = ref items[i];
            item.Baked = false;
            if (!stillness.Settled(item.Renderer)) continue;
            item.Baked = baked.Add(in meshes[item.MeshIndex], in item.World, DesktopFrame.ToRaylib(item.Color), item.Emissive);
            stillness.MarkBaked(item.Renderer, item.Baked);
        }
        baked.End();
    }

    /// <summary>Walks the active scene tree once, composing world matrices from the roots down.</summary>
    void Collect(DesktopFrame frame)
    {
        opaqueCount = translucentCount = 0;
        frame.World.GetRootObjects(roots);
        var eye = frame.CameraPosition;
        var forward = frame.CameraForward;
        float fov = frame.Camera?.FieldOfView ?? 60f;
        // pixels covered by one unit at a depth of one unit, for picking the level of detail
        float pixelsPerUnit = frame.Height / (2f * MathF.Tan(Math.Clamp(fov, 1f, 179f) * 0.5f * MathX.Deg2Rad));
        for (int r = 0; r < roots.Count; r++)
        {
            var root = roots[r];
            if (!root.ActiveInHierarchy) continue;
            pending.Push((root.Transform, Matrix4x4.Identity));
            while (pending.Count > 0)
            {
                var (t, parent) = pending.Pop();
                var world = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
                            * Matrix4x4.CreateTranslation(t.LocalPosition) * parent;
                var mr = t.GameObject.GetComponent<MeshRenderer>();
                var color = mr?.DrawColor ?? default;
                if (mr is not null && mr.Enabled && mr.Visible && color.A > 0f)
                {
                    var item = new Item { World = world, Color = color, MeshIndex = MeshIndex(mr.Mesh, in world, eye, forward, pixelsPerUnit), Emissive = mr.DrawEmissive, Renderer = mr };
                    if (color.A < 1f)
                    {
                        item.Depth = Vector3.DistanceSquared(world.Translation, eye);
                        Append(ref translucent, ref translucentCount, item);
                    }
                    else Append(ref items, ref opaqueCount, item);
                }
                var children = t.Children;
                for (int i = children.Count - 1; i >= 0; i--)
                    if (children[i].GameObject.ActiveSelf) pending.Push((children[i], world));
            }
        }
        roots.Clear();
    }

    static bool IsRound(PrimitiveMesh shape) => shape is PrimitiveMesh.Sphere or PrimitiveMesh.Cylinder or PrimitiveMesh.Cone;

    /// <summary>The mesh for a shape at the detail its size on screen deserves.</summary>
    static int MeshIndex(PrimitiveMesh shape, in Matrix4x4 world, Vector3 eye, Vector3 forward, float pixelsPerUnit)
    {
        int s = Math.Clamp((int)shape, 0, ShapeCount - 1);
        if (!IsRound(shape)) return s * Levels;
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        float depth = Vector3.Dot(world.Translation - eye, forward);
        float radiusPixels = depth <= 0.01f ? float.MaxValue : 0.5f * MathF.Sqrt(scale) * pixelsPerUnit / depth;
        var from = PrimitiveMeshes.DetailFromPixels;
        int level = 0;
        while (level + 1 < from.Length && radiusPixels >= from[level + 1]) level++;
        return s * Levels + level;
    }

    static void Append(ref Item[] list, ref int count, in Item item)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = item;
    }

    public void Unload()
    {
        if (!loaded) return;
        loaded = false;
        baked.Unload();
        stillness.Clear();
        Raylib.UnloadShader(bakedLampLit.Shader);
        Raylib.UnloadShader(bakedSunLit.Shader);
        // the material owns the default texture and whichever program it holds last; the other is freed here
        Raylib.UnloadShader(material.Shader.Id == lampLit.Shader.Id ? sunLit.Shader : lampLit.Shader);
        Raylib.UnloadMaterial(material);
        // coarse levels of boxes and planes share one mesh; free each once
        for (int i = 0; i < meshes.Length; i++)
            if (IsRound((PrimitiveMesh)(i / Levels)) || i % Levels == 0) Raylib.UnloadMesh(meshes[i]);
    }
}
