using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Something drawn on a canvas: an image, a text, a line. It has a colour, can be the target of
/// pointer events, and redraws its canvas when it changes.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    Color color = Color.White;
    bool raycastTarget = true;
    [NonSerializedField] Color tint = Color.White;

    protected Graphic() { }

    /// <summary>For graphics that by default let the pointer through (lines, decorations).</summary>
    protected Graphic(bool raycastTarget) => this.raycastTarget = raycastTarget;

    public Color Color
    {
        get => color;
        set { if (color == value) return; color = value; SetVerticesDirty(); }
    }

    /// <summary>Shorthand for the colour's alpha.</summary>
    public float Alpha
    {
        get => color.A;
        set => Color = color with { A = value };
    }

    /// <summary>Whether pointer events hit this graphic.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set { if (raycastTarget == value) return; raycastTarget = value; SetVerticesDirty(); }
    }

    /// <summary>The state colour a button or slider lays over this graphic (white for none).</summary>
    public Color Tint
    {
        get => tint;
        internal set { if (tint == value) return; tint = value; SetVerticesDirty(); }
    }

    /// <summary>Colour with the tint applied: what is drawn.</summary>
    protected Color DrawColor => color * tint;

    public virtual void SetVerticesDirty() => MarkCanvasDirty();

    /// <summary>A size or content change: redraw and run layout groups again.</summary>
    public void SetAllDirty()
    {
        SetVerticesDirty();
        MarkLayoutDirty();
    }

    public override void OnEnable() => SetAllDirty();
    public override void OnDisable() => SetAllDirty();

    /// <summary>Draws the graphic in its rect's local space.</summary>
    protected internal abstract void OnPopulate(UIPainter painter);

    /// <summary>Whether a local point (already inside the rect) counts as a hit; shapes may refine it.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 local) => true;

    /// <summary>The size the graphic would like in a layout group (e.g. a text's measured size).</summary>
    public virtual Vector2 PreferredSize => RectTransform.Size;

    /// <summary>Sets the rect to the graphic's natural size (a sprite's pixels, a text's measured size).</summary>
    public virtual void SetNativeSize() { }
}
