/*
 * Turns the world's particles into camera-facing quads. Load builds the dot texture once and sets
 * the flag Draw3D checks, so a draw before Load does nothing. Draw3D then walks the emitters,
 * brings each particle into world space and sends four corners through Vertex, between
 * render-state changes it undoes at the end.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Drawing;

/// <summary>
/// Draws every live particle as a soft round dot facing the camera, after the opaque meshes,
/// blended without writing depth. One immediate-mode batch, no allocation per frame.
/// </summary>
sealed class ParticleDrawer : IDesktopRenderer
{
    const string DotTexture = "effects/particle-dot";
    Texture2D dot;
    bool loaded;

    public int Order => 20;

    public void Load(DesktopAssets assets)
    {
        // White throughout, with only the alpha fading outwards, so the vertex colour alone
        // decides the tint.
        var image = Raylib.GenImageGradientRadial(32, 32, 0.35f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
        assets.Add(DotTexture, dot);
        loaded = true;
    }

    public void Draw3D(DesktopFrame frame)
    {
        if (!loaded) return;
        var sim = frame.World.FindSystem<ParticleSimulation>();
        if (sim is null || sim.LiveParticles == 0) return;

        var right = frame.CameraRight;
        var up = frame.CameraUp;
        // Batched geometry is drawn with the state in force when it is flushed, so earlier draws
        // must go out before depth writes and culling change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        var emitters = sim.Emitters;
        for (int e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (emitter is null || emitter.ParticleCount == 0 || !emitter.IsActiveAndEnabled) continue;
            bool local = emitter.Space == SimulationSpace.Local;
            var t = emitter.Transform;
            // Row vectors apply left to right: at scale 2, unrotated, with the emitter at x = 5, a
            // particle at x = 1 lands at x = 7. Only positions pass through this; the particle's
            // size is not scaled.
            var toWorld = local
                ? Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position)
                : Matrix4x4.Identity;
            var particles = emitter.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var c = DesktopFrame.ToRaylib(p.Color);
                if (c.A == 0) continue;
                var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                float h = p.Size * 0.5f;
                var r = right * h;
                var u = up * h;
                // Makes room for the whole quad before its first corner, so a full batch is never
                // flushed halfway through one.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0f, 0f); Vertex(pos - r + u);
                Rlgl.TexCoord2f(0f, 1f); Vertex(pos - r - u);
                Rlgl.TexCoord2f(1f, 1f); Vertex(pos + r - u);
                Rlgl.TexCoord2f(1f, 0f); Vertex(pos + r + u);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Flushes the particles while their state still holds, before culling and depth writes
        // come back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
