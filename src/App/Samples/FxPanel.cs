using Raylib_cs;
using Color = Raylib_cs.Color;

namespace App.Samples;

/// <summary>The effects sample's 2D layer under the interface: the video panel and a caption.</summary>
sealed class FxPanel : IDesktopRenderer
{
    public static Engine.Video.VideoPlayer? Video { get; set; }

    public int Order => 500;

    public void Draw2D(DesktopFrame frame)
    {
        int margin = 12;
        if (Video?.TargetTexture is { } target && DesktopEffects.TryGetTexture(target, out var texture))
        {
            float w = frame.Width * 0.42f, h = w * target.Height / target.Width;
            var dest = new Rectangle(frame.Width - w - margin, margin, w, h);
            // render textures come out upside down; a negative source height turns them back
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, target.Width, -target.Height), dest, default, 0f, Color.White);
            Raylib.DrawRectangleLinesEx(dest, 2f, new Color(255, 255, 255, 160));
        }
        Raylib.DrawText("click: burst, sound, punch, light", margin, frame.Height - 30, 18, new Color(235, 235, 235, 200));
    }
}
