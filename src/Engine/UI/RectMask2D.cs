namespace Engine.UI;

/// <summary>Clips everything below this element to its rectangle on screen (and stops pointer hits outside it).</summary>
public sealed class RectMask2D : UIBehaviour
{
    public override void OnEnable() => MarkCanvasDirty();
    public override void OnDisable() => MarkCanvasDirty();
}
