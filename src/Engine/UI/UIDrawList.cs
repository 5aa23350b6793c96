using System.Numerics;

namespace Engine.UI;

public enum UIDrawKind : byte
{
    /// <summary>A textured or plain rectangle, possibly rotated about its top-left corner.</summary>
    Quad,
    /// <summary>One character of a font at a pen position on the baseline.</summary>
    Glyph,
    /// <summary>A run of triangles from the vertex list.</summary>
    Triangles,
    /// <summary>Start clipping to a window rectangle (replaces the previous clip).</summary>
    Clip,
    /// <summary>Stop clipping.</summary>
    NoClip,
}

/// <summary>
/// One drawing step in window pixels, top-left origin, y down. Quads are rotated by
/// <see cref="Rotation"/> degrees (clockwise on screen) about (X, Y), their top-left corner.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    public Texture? Texture;
    /// <summary>Quad: an off-screen picture (a video's frame) drawn in place of <see cref="Texture"/>.</summary>
    public Engine.Video.RenderTexture? RenderTarget;
    public Font? Font;
    /// <summary>Quad: top-left corner. Glyph: pen on the baseline. Clip: minimum corner.</summary>
    public float X, Y;
    /// <summary>Quad and clip: size. Glyph: Width is the pixel size (em), Height the horizontal stretch (1 = none).</summary>
    public float Width, Height;
    public float Rotation;
    /// <summary>Texture coordinates 0..1 (top-left origin); a flipped quad has U1 &lt; U0 or V1 &lt; V0.</summary>
    public float U0, V0, U1, V1;
    public int Codepoint;
    /// <summary>Triangles: first vertex and vertex count (a multiple of three).</summary>
    public int Start, Count;
    public Color Color;
}

/// <summary>A vertex of a triangle run, in window pixels.</summary>
public struct UIVertex
{
    public Vector2 Position;
    public Vector2 UV;
    public Color Color;

    public UIVertex(Vector2 position, Color color, Vector2 uv = default)
    {
        Position = position;
        Color = color;
        UV = uv;
    }
}

/// <summary>
/// The drawing steps of one canvas, rebuilt when something on it changes and drawn as they are by
/// the host every frame. The buffers grow and are reused, so an unchanged screen costs no garbage.
/// </summary>
public sealed class UIDrawList
{
    UIDrawCommand[] commands = new UIDrawCommand[256];
    UIVertex[] vertices = new UIVertex[256];

    public int Count { get; private set; }
    public int VertexCount { get; private set; }

    /// <summary>Bumped at every rebuild, so a host can tell a changed list from the same one.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<UIDrawCommand> Commands => commands.AsSpan(0, Count);
    public ReadOnlySpan<UIVertex> Vertices => vertices.AsSpan(0, VertexCount);
    public ref readonly UIDrawCommand this[int index] => ref commands[index];

    public void Clear()
    {
        Array.Clear(commands, 0, Count); // drop texture and font references
        Count = 0;
        VertexCount = 0;
        Version++;
    }

    public ref UIDrawCommand Add(UIDrawKind kind)
    {
        if (Count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        ref var c = ref commands[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }

    /// <summary>The step added last, to finish it after a helper made it.</summary>
    internal ref UIDrawCommand Last => ref commands[Count - 1];

    public int AddVertex(in UIVertex v)
    {
        if (VertexCount == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[VertexCount] = v;
        return VertexCount++;
    }

    /// <summary>Counts commands of one kind (tests read what a screen would draw).</summary>
    public int CountOf(UIDrawKind kind)
    {
        int n = 0;
        for (int i = 0; i < Count; i++) if (commands[i].Kind == kind) n++;
        return n;
    }

    internal void RemoveLast() { if (Count > 0) commands[--Count] = default; }
}
