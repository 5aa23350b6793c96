using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What a graphic draws with while its canvas is rebuilt: shapes in the element's own rect space
/// (pivot at the origin, y up) that come out in window pixels, with the canvas group's opacity applied.
/// </summary>
public sealed class UIPainter
{
    internal UIDrawList? list;
    Matrix3x2 m;
    Vector2 ex, eyDown;
    float sx, sy, rotation;
    bool mirrored;
    int triangleStart = -1;
    Texture? triangleTexture;

    /// <summary>Product of the canvas groups above the element (0..1).</summary>
    public float Alpha { get; private set; } = 1f;

    /// <summary>Local to window pixels.</summary>
    public Matrix3x2 Matrix => m;

    /// <summary>Pixels per canvas unit along the element's vertical axis (how big text comes out).</summary>
    public float PixelScale => sy;

    internal void Begin(UIDrawList target, in Matrix3x2 matrix, float alpha)
    {
        list = target;
        m = matrix;
        Alpha = alpha;
        ex = Vector2.TransformNormal(Vector2.UnitX, m);
        eyDown = Vector2.TransformNormal(-Vector2.UnitY, m);
        sx = ex.Length();
        sy = eyDown.Length();
        rotation = MathF.Atan2(ex.Y, ex.X) * (180f / MathF.PI);
        if (MathF.Abs(rotation) < 1e-4f) rotation = 0f;
        mirrored = ex.X * eyDown.Y - ex.Y * eyDown.X < 0f;
    }

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, m);

    Color Fade(Color c) => Alpha >= 1f ? c : c with { A = c.A * Alpha };

    /// <summary>A rectangle in local space; uv (top-left origin) picks the part of the texture.</summary>
    public void Quad(Rect local, Color color, Texture? texture = null, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        if (list is null || local.Width <= 0 || local.Height <= 0) return;
        var c = Fade(color);
        if (c.A <= 0f) return;
        ref var cmd = ref list.Add(UIDrawKind.Quad);
        var topLeft = ToScreen(new Vector2(local.XMin, local.YMax));
        float h = local.Height * sy;
        if (mirrored)
        {
            // drawn from the opposite edge with the picture flipped, so the mirrored rect keeps its place
            topLeft += eyDown / Math.Max(sy, 1e-6f) * h;
            (v0, v1) = (v1, v0);
        }
        cmd.X = topLeft.X;
        cmd.Y = topLeft.Y;
        cmd.Width = local.Width * sx;
        cmd.Height = h;
        cmd.Rotation = rotation;
        cmd.Texture = texture;
        cmd.U0 = u0; cmd.V0 = v0; cmd.U1 = u1; cmd.V1 = v1;
        cmd.Color = c;
    }

    /// <summary>A rectangle showing whatever was last drawn into the render texture.</summary>
    public void Quad(Rect local, Color color, Engine.Video.RenderTexture target, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        if (list is null) return;
        int before = list.Count;
        Quad(local, color, (Texture?)null, u0, v0, u1, v1);
        if (list.Count > before) list.Last.RenderTarget = target;
    }

    /// <summary>One character with its pen at a local point on the baseline.</summary>
    public void Glyph(Font font, int codepoint, Vector2 pen, float size, Color color)
    {
        if (list is null) return;
        var c = Fade(color);
        if (c.A <= 0f) return;
        ref var cmd = ref list.Add(UIDrawKind.Glyph);
        var p = ToScreen(pen);
        cmd.X = p.X;
        cmd.Y = p.Y;
        cmd.Width = size * sy;
        cmd.Height = sy > 1e-6f ? sx / sy : 1f;
        cmd.Rotation = rotation;
        cmd.Font = font;
        cmd.Codepoint = codepoint;
        cmd.Color = c;
    }

    /// <summary>Starts a run of triangles; add vertices in threes, then <see cref="EndTriangles"/>.</summary>
    public void BeginTriangles(Texture? texture = null)
    {
        if (list is null) return;
        triangleStart = list.VertexCount;
        triangleTexture = texture;
    }

    public void Vertex(Vector2 local, Color color, Vector2 uv = default)
    {
        if (list is null || triangleStart < 0) return;
        list.AddVertex(new UIVertex(ToScreen(local), Fade(color), uv));
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Vertex(a, color); Vertex(b, color); Vertex(c, color);
    }

    public void EndTriangles()
    {
        if (list is null || triangleStart < 0) return;
        int count = list.VertexCount - triangleStart;
        count -= count % 3;
        if (count > 0)
        {
            ref var cmd = ref list.Add(UIDrawKind.Triangles);
            cmd.Start = triangleStart;
            cmd.Count = count;
            cmd.Texture = triangleTexture;
            cmd.Color = Color.White;
        }
        triangleStart = -1;
        triangleTexture = null;
    }

    internal void End() => list = null;
}
