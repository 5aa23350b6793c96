namespace Engine.UI;

/// <summary>Base of UI components: they live on a rect, which they create when the object has a plain transform.</summary>
public abstract class UIBehaviour : Behaviour
{
    internal override void OnAttached()
    {
        if (GameObject.Transform is not UI.RectTransform) GameObject.AddComponent<UI.RectTransform>();
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The root canvas that draws this element, or none.</summary>
    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>Asks for this element's canvas to be drawn again.</summary>
    protected void MarkCanvasDirty()
    {
        if (destroyed) return;
        RectTransform.MarkDirty();
    }

    /// <summary>Asks for the layout groups of this element's canvas to run again.</summary>
    protected void MarkLayoutDirty()
    {
        if (destroyed) return;
        RectTransform.Canvas?.SetLayoutDirty();
    }
}
