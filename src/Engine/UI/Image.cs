/*
 * Turns a sprite, or no sprite at all, into textured quads or a triangle fan inside the element's
 * rectangle. The setters only store values and mark the graphic dirty; OnPopulate later reads
 * them, picks the sprite through ActiveSprite, fits the rectangle with DrawRect and branches on
 * the image type. Sliced and Radial produce the two more involved shapes, while the other cases
 * emit a single quad. Texture v runs downwards and y upwards, so every partial or sliced shape has
 * to flip one against the other.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A picture or a plain coloured rectangle: a sprite (or an override sprite) drawn simple, sliced
/// (borders keep their size) or filled (horizontally, vertically or radially by a fill amount),
/// optionally keeping the sprite's aspect.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public enum Origin { Left = 0, Bottom = 0, Right = 1, Top = 2, RadialLeft = 3 }

    Sprite? sprite, overrideSprite;
    string? spritePath;
    Type type;
    FillMethod fillMethod = FillMethod.Radial360;
    float fillAmount = 1f;
    bool fillClockwise = true;
    int fillOrigin;
    bool preserveAspect;

    /// <summary>
    /// The sprite also determines PreferredSize, so a change marks everything dirty, whereas the
    /// shape setters below mark only the vertices.
    /// </summary>
    public Sprite? Sprite { get => sprite; set { if (sprite == value) return; sprite = value; SetAllDirty(); } }

    /// <summary>
    /// Loads the sprite from a PNG under assets ("ui/panel"); what screen data sets. The stock panel
    /// and button pictures come with their slicing borders.
    /// </summary>
    public string? SpritePath
    {
        get => spritePath;
        set
        {
            spritePath = value;
            Sprite = string.IsNullOrEmpty(value) ? null
                : value == "ui/panel" ? UISprites.Panel
                : value == "ui/button" ? UISprites.Button
                : UISprites.Get(value);
            // Only a Simple image is switched to Sliced, so a Filled one stays filled. Loading a
            // borderless sprite later does not switch it back.
            if (sprite is not null && sprite.HasBorder && type == Type.Simple) ImageType = Type.Sliced;
        }
    }

    /// <summary>Shown instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite { get => overrideSprite; set { if (overrideSprite == value) return; overrideSprite = value; SetAllDirty(); } }

    /// <summary>The sprite that is drawn.</summary>
    public Sprite? ActiveSprite => overrideSprite ?? sprite;

    public Type ImageType { get => type; set { if (type == value) return; type = value; SetVerticesDirty(); } }
    public FillMethod Method { get => fillMethod; set { if (fillMethod == value) return; fillMethod = value; SetVerticesDirty(); } }

    public float FillAmount
    {
        get => fillAmount;
        // Clamping comes before the comparison, so setting 1.5 on a full image changes nothing and
        // triggers no rebuild.
        set { value = Math.Clamp(value, 0f, 1f); if (fillAmount == value) return; fillAmount = value; SetVerticesDirty(); }
    }

    public bool FillClockwise { get => fillClockwise; set { if (fillClockwise == value) return; fillClockwise = value; SetVerticesDirty(); } }
    public int FillOrigin { get => fillOrigin; set { if (fillOrigin == value) return; fillOrigin = value; SetVerticesDirty(); } }
    public bool PreserveAspect { get => preserveAspect; set { if (preserveAspect == value) return; preserveAspect = value; SetVerticesDirty(); } }

    public override Vector2 PreferredSize => ActiveSprite?.Size ?? Vector2.Zero;

    public override void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s is not null) RectTransform.SizeDelta = s.Size;
    }

    Rect DrawRect(Sprite? s)
    {
        var r = RectTransform.Rect;
        // Falls back to the whole rectangle when there is no usable ratio, which also keeps the
        // divisions below away from zero.
        if (!preserveAspect || s is null || s.Size.X <= 0 || s.Size.Y <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float spriteRatio = s.Size.X / s.Size.Y, rectRatio = r.Width / r.Height;
        var pivot = RectTransform.Pivot;
        // A relatively wider sprite keeps the full width and loses height; otherwise it keeps the
        // height. The pivot divides the leftover: a square sprite in a 200 by 100 rectangle
        // becomes 100 wide, and pivot 0.5 moves it 50 to the right.
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    protected internal override void OnPopulate(UIPainter painter)
    {
        var s = ActiveSprite;
        var color = DrawColor;
        var r = DrawRect(s);
        // Without a sprite the full 0 to 1 range goes along with a null texture, giving a plain
        // coloured shape.
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (s is not null) s.UV(new Rect(0, 0, s.PixelRect.Width, s.PixelRect.Height), out u0, out v0, out u1, out v1);
        var tex = s?.Texture;
        switch (type)
        {
            // A Sliced image with no sprite or no border fails this guard and ends up in the
            // default case as a simple quad.
            case Type.Sliced when s is not null && s.HasBorder:
                Sliced(painter, s, r, color);
                break;
            case Type.Filled when fillMethod == FillMethod.Radial360:
                Radial(painter, r, color, tex, u0, v0, u1, v1);
                break;
            case Type.Filled:
                if (fillAmount <= 0f) break;
                if (fillMethod == FillMethod.Horizontal)
                {
                    float w = r.Width * fillAmount;
                    // Geometry and texture are cut by the same fraction, so the picture is
                    // revealed rather than squeezed. At 0.25 of a 200 wide rectangle, origin 1
                    // draws the last 50 units with the last quarter of u.
                    float du = (u1 - u0) * fillAmount;
                    if (fillOrigin == 1) painter.Quad(new Rect(r.XMax - w, r.Y, w, r.Height), color, tex, u1 - du, v0, u1, v1);
                    else painter.Quad(new Rect(r.X, r.Y, w, r.Height), color, tex, u0, v0, u0 + du, v1);
                }
                else
                {
                    float h = r.Height * fillAmount;
                    float dv = (v1 - v0) * fillAmount;
                    // v runs top to bottom, y runs bottom to top
                    if (fillOrigin == 1) painter.Quad(new Rect(r.X, r.YMax - h, r.Width, h), color, tex, u0, v0, u1, v0 + dv);
                    else painter.Quad(new Rect(r.X, r.Y, r.Width, h), color, tex, u0, v1 - dv, u1, v1);
                }
                break;
            default:
                painter.Quad(r, color, tex, u0, v0, u1, v1);
                break;
        }
    }

    static void Sliced(UIPainter painter, Sprite s, Rect r, Color color)
    {
        // border: left, bottom, right, top in sprite pixels, drawn one canvas unit per pixel
        var b = s.Border;
        float l = b.X, bo = b.Y, rt = b.Z, t = b.W;
        // Borders that together exceed the rectangle are scaled down to fit: 20 + 20 in a width of
        // 30 gives 0.75, so each takes 15 and the middle column vanishes.
        float sx = l + rt > r.Width && l + rt > 0 ? r.Width / (l + rt) : 1f;
        float sy = bo + t > r.Height && bo + t > 0 ? r.Height / (bo + t) : 1f;
        // One factor serves both axes, so corners keep their proportions even when only one
        // direction is too small.
        float k = Math.Min(sx, sy);
        Span<float> xs = [r.XMin, r.XMin + l * k, r.XMax - rt * k, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + bo * k, r.YMax - t * k, r.YMax];
        float pw = s.PixelRect.Width, ph = s.PixelRect.Height;
        Span<float> px = [0, l, pw - rt, pw];
        Span<float> py = [ph, ph - bo, t, 0]; // pixel rows from the top for ys from the bottom
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var cell = Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]);
                // Skips cells with no area, such as the row for a border of zero or a middle that
                // has been squeezed out.
                if (cell.Width <= 0 || cell.Height <= 0) continue;
                // The py values fall as j rises, so the upper entry j + 1 is passed as the
                // minimum.
                s.UV(Rect.MinMax(px[i], py[j + 1], px[i + 1], py[j]), out float u0, out float v0, out float u1, out float v1);
                painter.Quad(cell, color, s.Texture, u0, v0, u1, v1);
            }
    }

    void Radial(UIPainter painter, Rect r, Color color, Texture? tex, float u0, float v0, float u1, float v1)
    {
        if (fillAmount <= 0f) return;
        // A full turn needs no fan, and from here on the sweep is less than a whole circle.
        if (fillAmount >= 1f) { painter.Quad(r, color, tex, u0, v0, u1, v1); return; }
        // a fan from the centre through the rect's corners, starting at the origin edge
        float start = (fillOrigin & 3) switch { 0 => -MathF.PI / 2, 1 => 0f, 2 => MathF.PI / 2, _ => MathF.PI };
        float dir = fillClockwise ? -1f : 1f;
        float sweep = fillAmount * MathF.Tau;
        var center = r.Center;
        float half = MathF.Max(r.Width, r.Height);
        // Room for the worst case: the start, four corners and the end of the sweep.
        Span<float> stops = stackalloc float[6];
        int n = 0;
        stops[n++] = 0f;
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = (corner & 1) == 0 ? r.Width : -r.Width, cy = (corner & 2) == 0 ? r.Height : -r.Height;
            // Measures how far the corner lies from the start in the fill direction, wrapped into
            // one turn. For a square filled clockwise from the bottom, the lower left corner at
            // -135 degrees is 45 degrees away from the start at -90. Half a fill then gives stops
            // at 0, 45, 135 and 180 degrees, hence three triangles.
            float d = (MathF.Atan2(cy, cx) - start) * dir;
            d %= MathF.Tau;
            if (d < 0) d += MathF.Tau;
            if (d > 0 && d < sweep) stops[n++] = d;
        }
        stops[n++] = sweep;
        // Corners were visited in a fixed order, not in sweep order; unsorted stops would make
        // triangles overlap or run backwards.
        stops[..n].Sort();
        painter.BeginTriangles(tex);
        for (int i = 1; i < n; i++)
        {
            // No corner lies strictly between two neighbouring stops, so each outer edge is
            // straight and follows the rectangle's side exactly.
            Vertex(center); Vertex(Edge(start + dir * stops[i - 1])); Vertex(Edge(start + dir * stops[i]));
        }
        painter.EndTriangles();

        Vector2 Edge(float angle)
        {
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // A ray almost parallel to an axis never meets that pair of sides, so its distance is
            // made huge and the other one wins the minimum.
            float tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : (r.Width * 0.5f) / MathF.Abs(dir.X);
            float ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : (r.Height * 0.5f) / MathF.Abs(dir.Y);
            return center + dir * MathF.Min(MathF.Min(tx, ty), half);
        }

        void Vertex(Vector2 p)
        {
            // Maps the position to 0 to 1 across the rectangle, with v flipped because ny grows
            // upwards; a side of zero length maps to 0 instead of dividing by zero.
            float nx = r.Width > 0 ? (p.X - r.X) / r.Width : 0, ny = r.Height > 0 ? (p.Y - r.Y) / r.Height : 0;
            painter.Vertex(p, color, new Vector2(u0 + (u1 - u0) * nx, v1 - (v1 - v0) * ny));
        }
    }
}
