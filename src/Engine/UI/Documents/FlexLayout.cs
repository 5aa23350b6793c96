/*
 * Computes the rectangles of an element tree with two recursive methods. Arrange goes down the
 * tree and writes each Layout, while Measure works out a size from the content where a child's own
 * length does not resolve. For each element, Arrange collects the children's base sizes, shares
 * out spare or missing room by grow and shrink, justifies what is left, then places each child and
 * recurses into it. No state is kept between calls.
 */
using System.Numerics;

namespace Engine.UI.Documents;

/// <summary>
/// The layout rules the documents use, a small part of flexbox: children along a row or a column,
/// sizes in pixels, percentages or auto, margins and padding, grow and shrink, justify and align.
/// </summary>
static class FlexLayout
{
    /// <summary>Places the element in its rectangle, then its children inside its padding, recursively.</summary>
    public static void Arrange(VisualElement element, Rect rect)
    {
        element.Layout = rect;
        var s = element.Style;
        var content = new Rect(rect.X + s.PaddingLeft, rect.Y + s.PaddingTop,
            Math.Max(0f, rect.Width - s.PaddingLeft - s.PaddingRight), Math.Max(0f, rect.Height - s.PaddingTop - s.PaddingBottom));
        var row = s.FlexDirection == FlexDirection.Row;
        float mainSpace = row ? content.Width : content.Height;
        float crossSpace = row ? content.Height : content.Width;

        var items = new List<VisualElement>();
        // A child that is not displayed gets no slot, and its Layout keeps the value it had
        // before.
        foreach (var c in element.Children)
            if (c.Style.Display) items.Add(c);
        var main = new float[items.Count];
        float used = 0f, grow = 0f, shrink = 0f;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i].Style;
            var basis = (row ? c.Width : c.Height).Resolve(mainSpace) ?? Measure(items[i], content.Size, row);
            main[i] = Math.Max(0f, basis);
            used += main[i] + (row ? c.MarginLeft + c.MarginRight : c.MarginTop + c.MarginBottom);
            grow += c.FlexGrow;
            // Weighted by size as well as by factor, so larger children give up more.
            shrink += c.FlexShrink * main[i];
        }

        float free = mainSpace - used;
        if (free > 0f && grow > 0f)
        {
            // With 100 spare and grow factors 1 and 3, the children gain 25 and 75; a factor of 0
            // gains nothing.
            for (int i = 0; i < items.Count; i++) main[i] += free * items[i].Style.FlexGrow / grow;
            free = 0f;
        }
        else if (free < 0f && shrink > 0f)
        {
            var over = -free;
            // Children of 150 and 300 with factor 1 in a space of 300 are 150 over, so they lose
            // 50 and 100. The clamp matters when margins alone overflow the space.
            for (int i = 0; i < items.Count; i++) main[i] = Math.Max(0f, main[i] - over * items[i].Style.FlexShrink * main[i] / shrink);
            free = 0f;
        }

        float lead = 0f, gap = 0f;
        // Justify applies only to room that no child grew into; overflowing children start at the
        // leading edge.
        if (free > 0f)
        {
            switch (s.JustifyContent)
            {
                case Justify.Center: lead = free / 2f; break;
                case Justify.FlexEnd: lead = free; break;
                // 60 spare among three children makes gaps of 30; a single child gets none, which
                // also avoids dividing by zero.
                case Justify.SpaceBetween: gap = items.Count > 1 ? free / (items.Count - 1) : 0f; break;
            }
        }

        float pos = (row ? content.X : content.Y) + lead;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i].Style;
            float marginStart = row ? c.MarginLeft : c.MarginTop, marginEnd = row ? c.MarginRight : c.MarginBottom;
            float crossStart = row ? c.MarginTop : c.MarginLeft, crossEnd = row ? c.MarginBottom : c.MarginRight;
            float crossRoom = Math.Max(0f, crossSpace - crossStart - crossEnd);
            var crossLength = row ? c.Height : c.Width;
            // An explicit length wins over stretch; stretch fills the cross space less the child's
            // margins.
            float cross = crossLength.Resolve(crossSpace)
                ?? (s.AlignItems == Align.Stretch ? crossRoom : Measure(items[i], content.Size, !row));
            float crossPos = s.AlignItems switch
            {
                Align.Center => crossStart + (crossRoom - cross) / 2f,
                Align.FlexEnd => crossSpace - crossEnd - cross,
                _ => crossStart,
            };
            pos += marginStart;
            var at = row
                ? new Rect(pos, content.Y + crossPos, main[i], cross)
                : new Rect(content.X + crossPos, pos, cross, main[i]);
            Arrange(items[i], at);
            pos += main[i] + marginEnd + gap;
        }
    }

    /// <summary>
    /// The element's auto size along an axis: its content's own size, or for a box its children's,
    /// summed along its own direction and the largest across it, plus padding.
    /// </summary>
    static float Measure(VisualElement element, Vector2 parent, bool horizontal)
    {
        var s = element.Style;
        float padding = horizontal ? s.PaddingLeft + s.PaddingRight : s.PaddingTop + s.PaddingBottom;
        var own = element.MeasureContent();
        float size = horizontal ? own.X : own.Y;
        // A row sums its children's widths but takes the largest of their heights; a column does
        // the reverse.
        bool along = (s.FlexDirection == FlexDirection.Row) == horizontal;
        float total = 0f;
        foreach (var c in element.Children)
        {
            if (!c.Style.Display) continue;
            var cs = c.Style;
            // Percentages at any depth of the walk resolve against the same parent size, which is
            // passed down unchanged.
            var fixedSize = (horizontal ? cs.Width : cs.Height).Resolve(horizontal ? parent.X : parent.Y);
            float child = (fixedSize ?? Measure(c, parent, horizontal))
                + (horizontal ? cs.MarginLeft + cs.MarginRight : cs.MarginTop + cs.MarginBottom);
            total = along ? total + child : Math.Max(total, child);
        }

        return Math.Max(size, total) + padding;
    }
}
