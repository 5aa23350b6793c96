using System.Numerics;

namespace Engine.UI;

/// <summary>A character placed by layout: pen position on the baseline in the label's local space.</summary>
public struct PlacedChar
{
    public int Codepoint;
    public int SourceIndex;
    public Vector2 Pen;
    public float Advance;
    public float Size;
    public Color Color;
    public bool HasColor;
    public bool Bold;
    public int Line;
    /// <summary>False for spaces and line breaks (they take room but draw nothing).</summary>
    public bool Visible;
}

public struct TextLine
{
    public int Start, End; // placed characters [Start, End)
    public float Width, Size, Baseline, X;
}

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>What a label asks of layout.</summary>
public struct TextSettings
{
    public Font Font;
    public float Size;
    public TextAnchor Alignment;
    public HorizontalWrapMode Horizontal;
    public VerticalWrapMode Vertical;
    public float LineSpacing;
    public Rect Rect;
}

/// <summary>
/// Breaks styled characters into lines (at spaces, and inside a word that is wider than the line),
/// aligns them in a rectangle and drops lines that do not fit when truncating. All in canvas units,
/// from the font's own metrics, so it is identical headless and in the window.
/// </summary>
public sealed class TextLayout
{
    readonly List<PlacedChar> chars = new(64);
    readonly List<TextLine> lines = new(4);

    public IReadOnlyList<PlacedChar> Chars => chars;
    public IReadOnlyList<TextLine> Lines => lines;
    public int CharCount => chars.Count;
    public PlacedChar this[int i] => chars[i];

    /// <summary>Widest line.</summary>
    public float Width { get; private set; }
    /// <summary>Height of all lines (those that fit, when truncating).</summary>
    public float Height { get; private set; }
    /// <summary>Lines before truncation.</summary>
    public int TotalLines { get; private set; }
    public bool Truncated { get; private set; }

    /// <summary>Lays out at one size; returns whether everything fits the rectangle.</summary>
    public bool Layout(List<StyledChar> source, in TextSettings s)
    {
        chars.Clear();
        lines.Clear();
        var font = s.Font;
        float width = s.Rect.Width;
        bool wrap = s.Horizontal == HorizontalWrapMode.Wrap && width > 0;
        float spacing = s.LineSpacing <= 0 ? 1f : s.LineSpacing;

        // 1. measure and break into lines
        int lineStart = 0, lastBreak = -1;
        float lineWidth = 0;
        for (int i = 0; i < source.Count; i++)
        {
            var sc = source[i];
            float size = sc.Size > 0 ? sc.Size : s.Size;
            var f = sc.Bold ? font.Bold : font;
            int cp = sc.Codepoint;
            if (cp == '\r' && i + 1 < source.Count && source[i + 1].Codepoint == '\n') continue;
            if (cp == '\n' || cp == '\r')
            {
                chars.Add(Place(sc, 0, size, false));
                CloseLine(lineStart, chars.Count, s.Size);
                lineStart = chars.Count; lastBreak = -1; lineWidth = 0;
                continue;
            }
            bool space = cp == ' ' || cp == '\t' || cp == 0x3000;
            float advance = cp == '\t' ? f.GetAdvance(' ', size) * 4 : f.GetAdvance(cp, size);
            if (wrap && !space && lineWidth + advance > width + 0.01f && chars.Count > lineStart)
            {
                if (lastBreak > lineStart)
                {
                    CloseLine(lineStart, lastBreak, s.Size);
                    lineStart = lastBreak;
                    lineWidth = 0;
                    for (int k = lineStart; k < chars.Count; k++) lineWidth += chars[k].Advance;
                }
                else
                {
                    CloseLine(lineStart, chars.Count, s.Size);
                    lineStart = chars.Count;
                    lineWidth = 0;
                }
                lastBreak = -1;
            }
            chars.Add(Place(sc, advance, size, !space && cp >= 0x20));
            lineWidth += advance;
            if (space) lastBreak = chars.Count;
        }
        CloseLine(lineStart, chars.Count, s.Size);
        TotalLines = lines.Count;

        // 2. vertical: line pitches and how many lines fit
        float height = 0;
        int visible = lines.Count;
        for (int l = 0; l < lines.Count; l++)
        {
            float pitch = font.LineHeightAt(lines[l].Size) * spacing;
            if (s.Vertical == VerticalWrapMode.Truncate && height + pitch > s.Rect.Height + 0.5f) { visible = l; break; }
            height += pitch;
        }
        Truncated = visible < lines.Count;
        if (Truncated)
        {
            int cut = visible == 0 ? 0 : lines[visible - 1].End;
            chars.RemoveRange(cut, chars.Count - cut);
            lines.RemoveRange(visible, lines.Count - visible);
        }
        Height = height;

        // 3. place lines in the rectangle
        float top = s.Alignment.Vertical() switch
        {
            1f => s.Rect.YMax,
            0f => s.Rect.YMin + height,
            _ => s.Rect.Center.Y + height * 0.5f,
        };
        float hAlign = s.Alignment.Horizontal();
        float maxWidth = 0;
        float y = top;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float pitch = font.LineHeightAt(line.Size) * spacing;
            // the first line's ascent sits at the top; the rest follow at the line pitch
            float gap = font.LineHeightAt(line.Size) - font.AscentAt(line.Size) - font.DescentAt(line.Size);
            float baseline = y - font.AscentAt(line.Size) - gap * 0.5f;
            y -= pitch;
            float x = s.Rect.XMin + (s.Rect.Width - line.Width) * hAlign;
            for (int c = line.Start; c < line.End; c++)
            {
                var pc = chars[c];
                pc.Pen = new Vector2(x, baseline);
                pc.Line = l;
                chars[c] = pc;
                x += pc.Advance;
            }
            line.Baseline = baseline;
            line.X = s.Rect.XMin + (s.Rect.Width - line.Width) * hAlign;
            lines[l] = line;
            maxWidth = Math.Max(maxWidth, line.Width);
        }
        Width = maxWidth;
        bool fitsWidth = s.Horizontal == HorizontalWrapMode.Overflow || maxWidth <= width + 0.01f;
        bool fitsHeight = TotalLines == lines.Count && height <= s.Rect.Height + 0.5f;
        return fitsWidth && fitsHeight;

        void CloseLine(int start, int end, float baseSize)
        {
            // trailing spaces take no room at the end of a line
            float w = 0, size = 0;
            int last = end;
            while (last > start && !chars[last - 1].Visible && chars[last - 1].Codepoint != '\n') last--;
            for (int k = start; k < end; k++)
            {
                var pc = chars[k];
                if (k < last) w += pc.Advance;
                size = Math.Max(size, pc.Size);
            }
            if (size == 0) size = baseSize;
            lines.Add(new TextLine { Start = start, End = end, Width = w, Size = size });
        }
    }

    static PlacedChar Place(in StyledChar sc, float advance, float size, bool visible) => new()
    {
        Codepoint = sc.Codepoint,
        SourceIndex = sc.SourceIndex,
        Advance = advance,
        Size = size,
        Color = sc.Color,
        HasColor = sc.HasColor,
        Bold = sc.Bold,
        Visible = visible,
    };

    /// <summary>Local x of the caret before the character at a source index (end of text for the length).</summary>
    public Vector2 CaretPosition(int sourceIndex, out float lineSize)
    {
        lineSize = 0;
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.SourceIndex >= sourceIndex)
            {
                lineSize = c.Size;
                return c.Pen;
            }
        }
        if (lines.Count == 0) return Vector2.Zero;
        var lastLine = lines[^1];
        lineSize = lastLine.Size;
        if (lastLine.End > lastLine.Start)
        {
            var c = chars[lastLine.End - 1];
            if (c.Codepoint == '\n') return c.Pen;
            return c.Pen + new Vector2(c.Advance, 0);
        }
        return new Vector2(lastLine.X, lastLine.Baseline);
    }
}
