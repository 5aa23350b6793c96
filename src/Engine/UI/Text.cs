/*
 * Turns a string into styled characters, lays them out and paints the glyphs, caching each stage.
 * Every property change goes through Changed, which raises a version number; EnsureLayout and
 * EnsurePreferred compare it, together with the rect or its width, to decide whether to work
 * again. Both share the parsed characters, but only EnsureLayout fills the layout that OnPopulate
 * paints, while trial measurements use a second one.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A label: a string drawn in a font at a size and colour, aligned in its rect, wrapped at spaces or
/// overflowing, optionally shrunk to fit (best fit between two sizes), with markup for colour, bold
/// and size. The layout is computed when something changes and reused while nothing does.
/// </summary>
public sealed class Text : Graphic
{
    string value = "";
    Font? font;
    int fontSize = 14;
    FontStyle fontStyle;
    TextAnchor alignment = TextAnchor.UpperLeft;
    HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    float lineSpacing = 1f;
    bool bestFit;
    int minSize = 10, maxSize = 40;
    bool richText = true;

    /// <summary>
    /// Filled by Parse, which both EnsureLayout and EnsurePreferred must call before they read it.
    /// </summary>
    [NonSerializedField] readonly List<StyledChar> styled = new(32);
    [NonSerializedField] readonly TextLayout layout = new();
    /// <summary>
    /// Scratch for best fit and preferred sizes, kept apart so that asking for a preferred size
    /// does not disturb the layout being drawn. Its contents last only until the next measurement.
    /// </summary>
    [NonSerializedField] readonly TextLayout measure = new();
    [NonSerializedField] string? parsedValue;
    [NonSerializedField] bool parsedRich, parsedBold;
    /// <summary>
    /// The cached versions start at -1, which differs from version 0, so the first request
    /// computes.
    /// </summary>
    [NonSerializedField] int version, layoutVersion = -1, preferredVersion = -1;
    [NonSerializedField] Rect layoutRect;
    /// <summary>
    /// NaN equals nothing, itself included, so the first width comparison fails as well.
    /// </summary>
    [NonSerializedField] float preferredWidthFor = float.NaN;
    [NonSerializedField] Vector2 preferred;
    [NonSerializedField] float usedSize;

    /// <summary>The string shown (markup included).</summary>
    public string Value
    {
        get => value;
        // Null is stored as an empty string, so the rest of the class never meets a null value.
        set { value ??= ""; if (this.value == value) return; this.value = value; Changed(); }
    }

    public Font Font
    {
        // The default font is looked up on first use and then kept.
        get => font ??= Font.Default;
        set { if (font == value) return; font = value; Changed(); }
    }

    /// <summary>The font by name ("Arial.ttf") or resource path; what screen data sets.</summary>
    public string FontName
    {
        get => Font.ResourcePath;
        // A name that cannot be loaded falls back to the default font, so reading FontName back
        // may give another name.
        set => Font = Font.Load(value) ?? Font.Default;
    }

    /// <summary>
    /// Sizes below 1 are stored as 1.
    /// </summary>
    public int FontSize { get => fontSize; set { if (fontSize == value) return; fontSize = Math.Max(1, value); Changed(); } }
    public FontStyle FontStyle { get => fontStyle; set { if (fontStyle == value) return; fontStyle = value; Changed(); } }
    public TextAnchor Alignment { get => alignment; set { if (alignment == value) return; alignment = value; Changed(); } }
    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set { if (horizontalOverflow == value) return; horizontalOverflow = value; Changed(); } }
    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set { if (verticalOverflow == value) return; verticalOverflow = value; Changed(); } }
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing == value) return; lineSpacing = value; Changed(); } }
    public bool ResizeTextForBestFit { get => bestFit; set { if (bestFit == value) return; bestFit = value; Changed(); } }
    public int ResizeTextMinSize { get => minSize; set { if (minSize == value) return; minSize = Math.Max(1, value); Changed(); } }
    public int ResizeTextMaxSize { get => maxSize; set { if (maxSize == value) return; maxSize = Math.Max(1, value); Changed(); } }
    public bool SupportRichText { get => richText; set { if (richText == value) return; richText = value; Changed(); } }

    /// <summary>The size the text was laid out at (smaller than <see cref="FontSize"/> after best fit).</summary>
    public float UsedFontSize { get { EnsureLayout(); return usedSize; } }

    /// <summary>The text as laid out in the rect at the last change.</summary>
    public TextLayout CurrentLayout { get { EnsureLayout(); return layout; } }

    /// <summary>Width on one line without wrapping, at the font size.</summary>
    public float PreferredWidth { get { EnsurePreferred(); return preferred.X; } }

    /// <summary>Height when wrapped at the rect's current width, at the font size.</summary>
    public float PreferredHeight { get { EnsurePreferred(); return preferred.Y; } }

    public override Vector2 PreferredSize { get { EnsurePreferred(); return preferred; } }

    /// <summary>The shown string without markup.</summary>
    public string PlainText => richText ? RichText.StripTags(value) : value;

    public override void SetNativeSize()
    {
        EnsurePreferred();
        RectTransform.SizeDelta = preferred;
    }

    /// <summary>
    /// A setter that affects parsing or layout must end here, or both caches go on serving the old
    /// result.
    /// </summary>
    void Changed()
    {
        version++;
        SetAllDirty();
    }

    void Parse()
    {
        bool bold = fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        // Comparing references is enough because strings are immutable; an equal string in another
        // object only costs one more parse. Colour, size and alignment are not part of the key, as
        // they do not alter the parsed characters.
        if (ReferenceEquals(parsedValue, value) && parsedRich == richText && parsedBold == bold) return;
        RichText.Parse(value, richText, styled);
        if (bold)
            for (int i = 0; i < styled.Count; i++) { var c = styled[i]; c.Bold = true; styled[i] = c; }
        parsedValue = value;
        parsedRich = richText;
        parsedBold = bold;
    }

    /// <summary>
    /// Gathers the label's own options; callers replace single ones using a with expression for
    /// trial layouts.
    /// </summary>
    TextSettings Settings(Rect rect, float size) => new()
    {
        Font = Font,
        Size = size,
        Alignment = alignment,
        Horizontal = horizontalOverflow,
        Vertical = verticalOverflow,
        LineSpacing = lineSpacing,
        Rect = rect,
    };

    void EnsureLayout()
    {
        var rect = RectTransform.Rect;
        // The rect is compared too, because resizing the transform does not raise the version.
        if (layoutVersion == version && layoutRect == rect) return;
        Parse();
        if (bestFit && styled.Count > 0)
        {
            // Swapped minimum and maximum sizes are put in order. Starting best at the lower one
            // makes it the result when no size fits.
            int lo = Math.Min(minSize, maxSize), hi = Math.Max(minSize, maxSize), best = lo;
            while (lo <= hi)
            {
                // A binary search for the largest size that fits, which assumes that whatever fits
                // at one size also fits at smaller ones. From 10..40 it tries 25; if that fits it
                // goes on in 26..40 with 33, otherwise in 10..24 with 17.
                int mid = (lo + hi) / 2;
                if (measure.Layout(styled, Settings(rect, mid) with { Vertical = VerticalWrapMode.Overflow })) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            usedSize = best;
        }
        else usedSize = fontSize;
        layout.Layout(styled, Settings(rect, usedSize));
        var f = Font;
        for (int i = 0; i < layout.CharCount; i++)
        {
            var c = layout[i];
            // Glyphs are requested from the same regular or bold font that OnPopulate picks; the
            // two choices must stay alike.
            if (c.Visible) (c.Bold ? f.Bold : f).Request(c.Codepoint);
        }
        // The keys are stored last, so a layout that throws is tried again on the next request.
        layoutVersion = version;
        layoutRect = rect;
    }

    void EnsurePreferred()
    {
        float width = RectTransform.Rect.Width;
        // Only the width matters here, since both measurements use a fixed, very tall rect. They
        // also use the plain font size, not the best-fit one.
        if (preferredVersion == version && preferredWidthFor == width) return;
        Parse();
        var rect = new Rect(0, 0, 0, 1e6f);
        // With horizontal overflow the zero width of the rect causes no wrapping, which gives the
        // one-line width.
        measure.Layout(styled, Settings(rect, fontSize) with { Horizontal = HorizontalWrapMode.Overflow, Vertical = VerticalWrapMode.Overflow });
        // Saved now because the second measurement reuses the same object. That one keeps the
        // label's own wrap mode at the real width and supplies only the height.
        float w = measure.Width;
        measure.Layout(styled, Settings(new Rect(0, 0, width, 1e6f), fontSize) with { Vertical = VerticalWrapMode.Overflow });
        preferred = new Vector2(w, measure.Height);
        preferredVersion = version;
        preferredWidthFor = width;
    }

    protected internal override void OnPopulate(UIPainter painter)
    {
        // Brings the layout up to date first, so painting never uses characters from before the
        // last change.
        EnsureLayout();
        var f = Font;
        var baseColor = DrawColor;
        for (int i = 0; i < layout.CharCount; i++)
        {
            var c = layout[i];
            if (!c.Visible) continue;
            // A colour tag replaces the label's colour but is still faded by its alpha: tag alpha
            // 0.5 on a label at 0.5 draws at 0.25.
            var color = c.HasColor ? c.Color with { A = c.Color.A * baseColor.A } : baseColor;
            painter.Glyph(c.Bold ? f.Bold : f, c.Codepoint, c.Pen, c.Size, color);
        }
    }
}
