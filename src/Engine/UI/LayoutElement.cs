namespace Engine.UI;

/// <summary>
/// Overrides what a layout group reads of an element: minimum, preferred and flexible sizes
/// (negative = not set), or leave it out of the layout altogether.
/// </summary>
public sealed class LayoutElement : UIBehaviour
{
    bool ignoreLayout;
    float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;

    public bool IgnoreLayout { get => ignoreLayout; set { ignoreLayout = value; MarkLayoutDirty(); } }
    public float MinWidth { get => minWidth; set { minWidth = value; MarkLayoutDirty(); } }
    public float MinHeight { get => minHeight; set { minHeight = value; MarkLayoutDirty(); } }
    public float PreferredWidth { get => preferredWidth; set { preferredWidth = value; MarkLayoutDirty(); } }
    public float PreferredHeight { get => preferredHeight; set { preferredHeight = value; MarkLayoutDirty(); } }
    public float FlexibleWidth { get => flexibleWidth; set { flexibleWidth = value; MarkLayoutDirty(); } }
    public float FlexibleHeight { get => flexibleHeight; set { flexibleHeight = value; MarkLayoutDirty(); } }

    public override void OnEnable() => MarkLayoutDirty();
    public override void OnDisable() => MarkLayoutDirty();
}
