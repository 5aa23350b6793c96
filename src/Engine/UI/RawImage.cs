namespace Engine.UI;

/// <summary>
/// A texture shown as it is (a captcha from PNG bytes), or an off-screen picture such as a video's
/// frame, with a UV rectangle (0..1, top-left origin).
/// </summary>
public sealed class RawImage : Graphic
{
    Texture? texture;
    RenderTexture? renderTexture;
    Rect uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => texture; set { if (texture == value) return; texture = value; SetAllDirty(); } }
    /// <summary>Shown in place of <see cref="Texture"/> while set; the host draws its latest frame.</summary>
    public RenderTexture? RenderTexture { get => renderTexture; set { if (renderTexture == value) return; renderTexture = value; SetAllDirty(); } }

    public Rect UVRect { get => uvRect; set { if (uvRect == value) return; uvRect = value; SetVerticesDirty(); } }

    public override System.Numerics.Vector2 PreferredSize =>
        renderTexture is not null ? new(renderTexture.Width, renderTexture.Height) : texture is null ? default : new(texture.Width, texture.Height);

    /// <summary>Shows a PNG received at run time; false (and the old picture stays) when the bytes are not a PNG.</summary>
    public bool LoadPng(byte[] png)
    {
        if (texture is null)
        {
            var t = Texture.FromPng(png, GameObject.Name);
            if (t is null) return false;
            Texture = t;
            return true;
        }
        if (!texture.LoadImage(png)) return false;
        SetAllDirty();
        return true;
    }

    public override void SetNativeSize()
    {
        if (texture is not null) RectTransform.SizeDelta = new(texture.Width * uvRect.Width, texture.Height * uvRect.Height);
    }

    protected internal override void OnPopulate(UIPainter painter)
    {
        if (renderTexture is not null) painter.Quad(RectTransform.Rect, DrawColor, renderTexture, uvRect.XMin, uvRect.YMin, uvRect.XMax, uvRect.YMax);
        else painter.Quad(RectTransform.Rect, DrawColor, texture, uvRect.XMin, uvRect.YMin, uvRect.XMax, uvRect.YMax);
    }
}
