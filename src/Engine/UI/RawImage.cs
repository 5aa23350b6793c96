namespace Engine.UI;

/// <summary>A texture shown as it is (a captcha from PNG bytes), with a UV rectangle (0..1, top-left origin).</summary>
public sealed class RawImage : Graphic
{
    Texture? texture;
    Rect uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => texture; set { if (texture == value) return; texture = value; SetAllDirty(); } }
    public Rect UVRect { get => uvRect; set { if (uvRect == value) return; uvRect = value; SetVerticesDirty(); } }

    public override System.Numerics.Vector2 PreferredSize => texture is null ? default : new(texture.Width, texture.Height);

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
        painter.Quad(RectTransform.Rect, DrawColor, texture, uvRect.XMin, uvRect.YMin, uvRect.XMax, uvRect.YMax);
    }
}
