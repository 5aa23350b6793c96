using Engine.UI.Documents;

namespace Quarnel.CrossPromo.InteractiveIconsUI;

/// <summary>
/// A document element that keeps what it holds inside the screen's safe area: it grows to fill its
/// parent and, whenever its geometry changes, takes the device's insets as its margins. It lets
/// taps through to what lies below.
/// </summary>
public class SafeArea : VisualElement
{
    public SafeArea()
    {
        Style.FlexGrow = 1f;
        Style.FlexShrink = 1f;
        RegisterCallback<GeometryChangedEvent>(Draw);
    }

    void Draw(GeometryChangedEvent e)
    {
        PickingMode = PickingMode.Ignore;
        // the safe area's origin is the bottom left; the panel's is the top left
        var safe = Screen.SafeArea;
        float left = safe.XMin, top = Screen.Height - safe.YMax, right = Screen.Width - safe.XMax, bottom = safe.YMin;
        try
        {
            var first = RuntimePanelUtils.ScreenToPanel(Panel, new System.Numerics.Vector2(left, top));
            var second = RuntimePanelUtils.ScreenToPanel(Panel, new System.Numerics.Vector2(right, bottom));
            Style.MarginLeft = first.X;
            Style.MarginTop = first.Y;
            Style.MarginRight = second.X;
            Style.MarginBottom = second.Y;
        }
        catch (InvalidCastException)
        {
            // not on a runtime panel: the margins stay as they are
        }
    }

    /// <summary>Lets layout documents name the element by its type.</summary>
    public sealed class Factory : ElementFactory<SafeArea>
    {
    }
}
