/*
 * Turns the world's registered lines into quads in raylib's render batch. Draw3D sets the render
 * state once, then passes each drawable line to Draw, which works in two passes: it fills the
 * sides array, then emits one quad per segment. That array is scratch space shared by all lines,
 * so its contents hold only within one Draw call.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Drawing;

/// <summary>
/// Draws every enabled <see cref="LineRenderer"/> as a ribbon: each point gets a side vector
/// (towards the camera's side for view-aligned lines, level with the ground for flat ones), averaged
/// at the joints so the ribbon has no gaps, and a colour and width along the line.
/// </summary>
sealed class LineDrawer : IDesktopRenderer
{
    Vector3[] sides = new Vector3[64];

    public int Order => 15;

    public void Draw3D(DesktopFrame frame)
    {
        var lines = frame.World.FindSystem<EffectsRegistry>()?.Lines;
        if (lines is null || lines.Count == 0) return;
        // Batched geometry is drawn with the state in force at the flush, so earlier work must go
        // out before the state changes, and the ribbons before it is restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // Two points are the minimum: Draw divides by count - 1.
            if (line is null || !line.IsActiveAndEnabled || line.PositionCount < 2) continue;
            Draw(line, frame.CameraPosition);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    void Draw(LineRenderer line, Vector3 eye)
    {
        int n = line.PositionCount;
        // A loop revisits its first point: 3 points give count 4, visited as 0, 1, 2, 0.
        int count = line.Loop ? n + 1 : n;
        if (sides.Length < count) sides = new Vector3[Math.Max(count, sides.Length * 2)];
        bool flat = line.Alignment == LineAlignment.Flat;

        for (int i = 0; i < count; i++)
        {
            var p = line.WorldPoint(i % n);
            // In a loop the first and last entries both use neighbours n - 1 and 1, so their sides
            // match and the seam closes.
            var prev = i > 0 ? line.WorldPoint((i - 1) % n) : line.Loop ? line.WorldPoint(n - 1) : p;
            var next = i < count - 1 ? line.WorldPoint((i + 1) % n) : line.Loop ? line.WorldPoint(1 % n) : p;
            var dir = next - prev;
            if (dir.LengthSquared() < 1e-12f) dir = Vector3.UnitZ;
            var normal = flat ? Vector3.UnitY : eye - p;
            var side = Vector3.Cross(dir, normal);
            // A segment pointing straight at the eye has no cross product; normalizing it would
            // give NaN.
            sides[i] = side.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(side);
        }

        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < count - 1; i++)
        {
            float t0 = (float)i / (count - 1), t1 = (float)(i + 1) / (count - 1);
            var a = line.WorldPoint(i % n);
            var b = line.WorldPoint((i + 1) % n);
            var sa = sides[i] * (line.WidthAt(t0) * 0.5f);
            var sb = sides[i + 1] * (line.WidthAt(t1) * 0.5f);
            var ca = DesktopFrame.ToRaylib(line.ColorAt(t0));
            var cb = DesktopFrame.ToRaylib(line.ColorAt(t1));
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Vertex(a - sa); Vertex(a + sa);
            Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Vertex(b + sb); Vertex(b - sb);
        }
        Rlgl.End();
    }

    static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
