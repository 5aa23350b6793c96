using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// Remembers how each opaque renderer was drawn last frame and for how many frames in a row it has
/// looked the same, so what has settled can be baked into merged meshes and what moves is drawn on
/// its own. A baked renderer that changes, or is not drawn one frame, calls for a new bake at once,
/// before the stale copy could show.
/// </summary>
public sealed class StillnessTracker
{
    /// <summary>Frames a renderer must look the same before it is baked (half a second at 60 frames a second).</summary>
    public const int FramesToSettle = 30;

    struct Entry
    {
        public Matrix4x4 World;
        public Color Color;
        public int Mesh;
        public bool Emissive;
        public int StillFrames;
        public int SeenFrame;
        public bool Baked;
        // a primitive whose matrix flattens it to nothing is never baked (its normals have no inverse)
        public bool Refused;
    }

    readonly Dictionary<MeshRenderer, Entry> entries = new(256, ReferenceEqualityComparer.Instance);
    readonly List<MeshRenderer> gone = new(32);
    int frame, bakedCount, bakedSeen;
    bool settled, changed;

    /// <summary>True when this frame's drawing differs from the bake: a baked renderer changed or went, or another settled.</summary>
    public bool NeedsBake => changed || settled || bakedSeen != bakedCount;

    public void BeginFrame()
    {
        frame++;
        bakedSeen = 0;
        settled = changed = false;
    }

    /// <summary>Records how a renderer is drawn this frame; true when the current bake already holds it as it is.</summary>
    public bool Observe(MeshRenderer renderer, in Matrix4x4 world, Color color, int mesh, bool emissive)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, renderer, out bool existed);
        bool same = existed && e.SeenFrame == frame - 1 && e.Mesh == mesh && e.Emissive == emissive
                    && e.Color == color && e.World == world;
        if (!same)
        {
            if (existed && e.Baked) changed = true;
            e = new Entry { World = world, Color = color, Mesh = mesh, Emissive = emissive };
        }
        else if (e.StillFrames < FramesToSettle) e.StillFrames++;
        e.SeenFrame = frame;
        if (e.Baked)
        {
            bakedSeen++;
            return true;
        }
        if (e.StillFrames >= FramesToSettle && !e.Refused) settled = true;
        return false;
    }

    /// <summary>Whether a renderer seen this frame belongs in the next bake.</summary>
    public bool Settled(MeshRenderer renderer) =>
        entries.TryGetValue(renderer, out var e) && e.SeenFrame == frame && e.StillFrames >= FramesToSettle && !e.Refused;

    /// <summary>Starts a bake: nothing is baked until <see cref="MarkBaked"/> says so; renderers gone are forgotten.</summary>
    public void BeginBake()
    {
        gone.Clear();
        foreach (var (renderer, e) in entries)
            if (e.SeenFrame != frame) gone.Add(renderer);
        for (int i = 0; i < gone.Count; i++) entries.Remove(gone[i]);
        gone.Clear();
        foreach (var renderer in entries.Keys) CollectionsMarshal.GetValueRefOrNullRef(entries, renderer).Baked = false;
        bakedCount = bakedSeen = 0;
        settled = changed = false;
    }

    public void MarkBaked(MeshRenderer renderer, bool baked)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(entries, renderer);
        if (Unsafe.IsNullRef(ref e)) return;
        e.Baked = baked;
        e.Refused = !baked;
        if (baked) bakedCount++;
    }

    public void Clear()
    {
        entries.Clear();
        bakedCount = bakedSeen = 0;
    }
}
