namespace Engine.UI;

/// <summary>
/// Arranges the active children of its rect. Layout runs before the canvas draws whenever something
/// in it changed; a disabled group leaves its children where they are.
/// </summary>
public abstract class LayoutGroup : UIBehaviour
{
    RectOffset padding = new();
    TextAnchor childAlignment = TextAnchor.UpperLeft;
    [NonSerializedField] readonly List<RectTransform> children = new(16);

    public RectOffset Padding { get => padding; set { padding = value ?? new RectOffset(); MarkLayoutDirty(); } }
    public TextAnchor ChildAlignment { get => childAlignment; set { childAlignment = value; MarkLayoutDirty(); } }

    public override void OnEnable() => MarkLayoutDirty();
    public override void OnDisable() => MarkLayoutDirty();

    /// <summary>Lays the children out now.</summary>
    public void Rebuild() => LayoutRebuilder.ForceRebuildLayoutImmediate(RectTransform);

    /// <summary>The children that take part, in sibling order (reused list).</summary>
    protected List<RectTransform> Children()
    {
        children.Clear();
        var list = RectTransform.children;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is RectTransform c && LayoutRebuilder.Participates(c)) children.Add(c);
        return children;
    }

    /// <summary>Sizes of the whole group along an axis (0 horizontal, 1 vertical).</summary>
    protected internal abstract (float Min, float Preferred, float Flexible) CalculateSizes(int axis);

    /// <summary>Positions (and, if it controls them, sizes) the children.</summary>
    protected internal abstract void Arrange();

    /// <summary>Where content of a given size starts along an axis, from the left or top edge.</summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        float required = requiredWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        float available = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        float surplus = available - required;
        float alignment = axis == 0 ? childAlignment.Horizontal() : 1f - childAlignment.Vertical();
        return (axis == 0 ? padding.Left : padding.Top) + surplus * alignment;
    }

    protected float Alignment(int axis) => axis == 0 ? childAlignment.Horizontal() : 1f - childAlignment.Vertical();
}
