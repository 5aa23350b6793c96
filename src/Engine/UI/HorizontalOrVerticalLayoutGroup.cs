/*
 * Places child rectangles one after another along the axis given by MainAxis and aligns them
 * across the other. CalculateSizes reports the group's minimum, preferred and flexible size for an
 * axis, and Arrange positions the children, calling CalculateSizes again on the main axis to learn
 * how much room is short or spare. Both take their per-child numbers from ChildSizes, so measuring
 * and placing agree. The property setters mark the layout dirty and move nothing themselves.
 */
namespace Engine.UI;

/// <summary>Children in a row or a column, with spacing, alignment and optional control of their size.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    float spacing;
    bool controlWidth, controlHeight, expandWidth = true, expandHeight = true, reverse;

    public float Spacing { get => spacing; set { spacing = value; MarkLayoutDirty(); } }
    public bool ChildControlWidth { get => controlWidth; set { controlWidth = value; MarkLayoutDirty(); } }
    public bool ChildControlHeight { get => controlHeight; set { controlHeight = value; MarkLayoutDirty(); } }
    public bool ChildForceExpandWidth { get => expandWidth; set { expandWidth = value; MarkLayoutDirty(); } }
    public bool ChildForceExpandHeight { get => expandHeight; set { expandHeight = value; MarkLayoutDirty(); } }
    public bool ReverseArrangement { get => reverse; set { reverse = value; MarkLayoutDirty(); } }

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, int axis)
    {
        bool control = axis == 0 ? controlWidth : controlHeight;
        bool expand = axis == 0 ? expandWidth : expandHeight;
        float min, pref, flex;
        if (control)
            (min, pref, flex) = LayoutRebuilder.Sizes(child, axis);
        else
        {
            // Without control the child's own SizeDelta serves as both minimum and preferred size,
            // so its slot is not squeezed below it.
            var size = child.SizeDelta;
            min = pref = axis == 0 ? size.X : size.Y;
            flex = 0;
        }
        // Force-expand guarantees a share of at least 1 even for an uncontrolled child: its slot
        // grows while the child keeps its size.
        if (expand) flex = Math.Max(flex, 1f);
        return (min, pref, flex);
    }

    protected internal override (float Min, float Preferred, float Flexible) CalculateSizes(int axis)
    {
        var list = Children();
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool along = axis == MainAxis;
        float min = 0, pref = 0, flex = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var (cmin, cpref, cflex) = ChildSizes(list[i], axis);
            if (along)
            {
                // Spacing falls only between children, so three children add it twice.
                min += cmin + (i > 0 ? spacing : 0);
                pref += cpref + (i > 0 ? spacing : 0);
                flex += cflex;
            }
            else
            {
                // Across the main axis the children overlap in extent, so the largest one decides
                // instead of the sum.
                min = Math.Max(min, cmin);
                pref = Math.Max(pref, cpref);
                flex = Math.Max(flex, cflex);
            }
        }
        // Preferred is raised to at least the minimum, which keeps the range that Arrange
        // interpolates over from turning negative.
        return (min + pad, Math.Max(min, pref) + pad, flex);
    }

    protected internal override void Arrange()
    {
        var list = Children();
        if (list.Count == 0) return;
        for (int axis = 0; axis < 2; axis++)
        {
            bool control = axis == 0 ? controlWidth : controlHeight;
            float size = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
            float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            float alignment = Alignment(axis);
            if (axis != MainAxis)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    var child = list[i];
                    var (min, pref, flex) = ChildSizes(child, axis);
                    float required = Math.Clamp(inner, min, flex > 0 ? size : pref);
                    float start = StartOffset(axis, required);
                    if (control) LayoutRebuilder.SetChildAlongAxis(child, axis, start, required);
                    else
                    {
                        float actual = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                        // An uncontrolled child is shifted inside its slot: a 40 wide child in a
                        // 60 wide slot at alignment 0.5 moves in by 10.
                        LayoutRebuilder.SetChildAlongAxis(child, axis, start + (required - actual) * alignment, null);
                    }
                }
                continue;
            }

            var totals = CalculateSizes(axis);
            float pos = axis == 0 ? Padding.Left : Padding.Top;
            float flexMultiplier = 0;
            // Both totals include padding, so they compare directly with the full size. With size
            // 300, padding 10 on each side, spacing 10 and children preferring 50 and 100,
            // preferred is 180 and the surplus 120; at flexible 1 each they get 110 and 160.
            float surplus = size - totals.Preferred;
            if (surplus > 0)
            {
                if (totals.Flexible == 0) pos = StartOffset(axis, totals.Preferred - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
                else flexMultiplier = surplus / totals.Flexible;
            }
            float lerp = 0;
            // When space is short, each child shrinks by the same fraction of its own range:
            // minimum 100, preferred 200 and size 150 give 0.5. The inequality test avoids
            // dividing by zero.
            if (totals.Min != totals.Preferred) lerp = Math.Clamp((size - totals.Min) / (totals.Preferred - totals.Min), 0f, 1f);
            for (int n = 0; n < list.Count; n++)
            {
                var child = list[reverse ? list.Count - 1 - n : n];
                var (min, pref, flex) = ChildSizes(child, axis);
                float childSize = min + (pref - min) * lerp + flex * flexMultiplier;
                if (control) LayoutRebuilder.SetChildAlongAxis(child, axis, pos, childSize);
                else
                {
                    float actual = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    LayoutRebuilder.SetChildAlongAxis(child, axis, pos + (childSize - actual) * alignment, null);
                }
                // Advances by the slot, not by the child's actual size, so an uncontrolled child
                // does not pull its neighbours closer.
                pos += childSize + spacing;
            }
        }
    }
}
