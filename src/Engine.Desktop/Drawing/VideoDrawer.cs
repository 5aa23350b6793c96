using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop.Drawing;

/// <summary>
/// Draws the placeholder frame of every playing <see cref="VideoPlayer"/>: the clip's name, the time
/// and a progress bar, into the player's render texture (before the other 2D drawers, so the UI can
/// show it in the same frame) or over the whole window.
/// </summary>
sealed class VideoDrawer : IDesktopRenderer
{
    static readonly Dictionary<RenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);

    /// <summary>Drawn first among 2D drawers; overlays are drawn by <see cref="VideoOverlayDrawer"/>.</summary>
    public int Order => -1000;

    /// <summary>The raylib texture behind an engine render texture, once something was drawn into it.</summary>
    public static bool TryGetTexture(RenderTexture texture, out Texture2D result)
    {
        if (targets.TryGetValue(texture, out var rt)) { result = rt.Texture; return true; }
        result = default;
        return false;
    }

    public void Draw2D(DesktopFrame frame)
    {
        var videos = frame.World.FindSystem<EffectsRegistry>()?.Videos;
        if (videos is null) return;
        for (int i = 0; i < videos.Count; i++)
        {
            var v = videos[i];
            if (v is null || v.Clip is null || v.RenderMode != VideoRenderMode.RenderTexture || v.TargetTexture is not { } target) continue;
            if (!targets.TryGetValue(target, out var rt))
            {
                rt = Raylib.LoadRenderTexture(target.Width, target.Height);
                Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
                targets[target] = rt;
            }
            Raylib.BeginTextureMode(rt);
            Placeholder.Draw(v, new Rectangle(0, 0, target.Width, target.Height));
            Raylib.EndTextureMode();
            target.MarkDrawn();
        }
    }

    public void Unload()
    {
        foreach (var rt in targets.Values) Raylib.UnloadRenderTexture(rt);
        targets.Clear();
    }

    /// <summary>The frame a player shows in place of the picture it cannot decode.</summary>
    internal static class Placeholder
    {
        static readonly RColor Back = new(18, 20, 28, 255);
        static readonly RColor Band = new(40, 46, 66, 255);
        static readonly RColor Bar = new(80, 190, 255, 255);
        static readonly RColor Track = new(70, 74, 90, 255);
        static readonly RColor Text = new(235, 238, 245, 255);

        static int shownTenths = -1, shownLength = -1;
        static string shownText = "";

        // the caption changes ten times a second; keep the text between changes instead of making it every frame
        static string TimeText(float time, float length)
        {
            int t = (int)(time * 10f), l = (int)(length * 10f);
            if (t != shownTenths || l != shownLength)
            {
                shownTenths = t;
                shownLength = l;
                shownText = $"{t / 10f:0.0} / {l / 10f:0.0} s";
            }
            return shownText;
        }

        public static void Draw(VideoPlayer v, Rectangle r)
        {
            Raylib.DrawRectangleRec(r, Back);
            // a moving band so a playing video visibly moves
            float phase = v.Length <= 0f ? 0f : v.Time / MathF.Max(0.5f, MathF.Min(2f, v.Length));
            float bandX = r.X + (phase % 1f) * r.Width;
            Raylib.DrawRectangle((int)bandX - (int)(r.Width * 0.1f), (int)r.Y, (int)(r.Width * 0.2f), (int)r.Height, Band);

            int size = Math.Max(10, (int)(r.Height * 0.09f));
            var name = v.Clip?.Name ?? "video";
            int w = Raylib.MeasureText(name, size);
            Raylib.DrawText(name, (int)(r.X + (r.Width - w) / 2), (int)(r.Y + r.Height * 0.38f), size, Text);
            var time = TimeText(v.Time, v.Length);
            int small = Math.Max(8, size * 2 / 3);
            int tw = Raylib.MeasureText(time, small);
            Raylib.DrawText(time, (int)(r.X + (r.Width - tw) / 2), (int)(r.Y + r.Height * 0.38f + size * 1.4f), small, Text);

            float margin = r.Width * 0.08f;
            float barH = MathF.Max(4f, r.Height * 0.03f);
            var track = new Rectangle(r.X + margin, r.Y + r.Height - margin - barH, r.Width - 2 * margin, barH);
            Raylib.DrawRectangleRec(track, Track);
            Raylib.DrawRectangleRec(track with { Width = track.Width * v.Progress }, Bar);
        }
    }
}

/// <summary>Players that show over the whole window draw last, above everything else.</summary>
sealed class VideoOverlayDrawer : IDesktopRenderer
{
    public int Order => 2000;

    public void Draw2D(DesktopFrame frame)
    {
        var videos = frame.World.FindSystem<EffectsRegistry>()?.Videos;
        if (videos is null) return;
        for (int i = 0; i < videos.Count; i++)
        {
            var v = videos[i];
            if (v is null || v.Clip is null || v.RenderMode != VideoRenderMode.ScreenOverlay || !(v.IsPlaying || v.IsPaused)) continue;
            VideoDrawer.Placeholder.Draw(v, new Rectangle(0, 0, frame.Width, frame.Height));
        }
    }
}
