/*
 * Resizes the element along each axis whose fit mode asks for it. The setters and OnEnable only
 * mark the layout dirty; Fit takes the sizes from LayoutRebuilder and writes them to the
 * RectTransform, width first.
 */
namespace Engine.UI;

/// <summary>Resizes its rect to the preferred (or minimum) size of its content: a list that grows with its items.</summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    FitMode horizontal, vertical;

    public FitMode HorizontalFit { get => horizontal; set { horizontal = value; MarkLayoutDirty(); } }
    public FitMode VerticalFit { get => vertical; set { vertical = value; MarkLayoutDirty(); } }

    public override void OnEnable() => MarkLayoutDirty();

    internal void Fit()
    {
        var rt = RectTransform;
        if (horizontal != FitMode.Unconstrained)
        {
            var s = LayoutRebuilder.Sizes(rt, 0);
            float w = horizontal == FitMode.MinSize ? s.Min : s.Preferred;
            // A difference of up to 0.001 is left alone, so rounding noise does not cause another
            // write.
            if (Math.Abs(rt.Size.X - w) > 1e-3f) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, w);
        }
        if (vertical != FitMode.Unconstrained)
        {
            // Asked for only after the new width is set.
            var s = LayoutRebuilder.Sizes(rt, 1);
            float h = vertical == FitMode.MinSize ? s.Min : s.Preferred;
            if (Math.Abs(rt.Size.Y - h) > 1e-3f) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h);
        }
    }
}
