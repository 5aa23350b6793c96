using System.Numerics;

namespace Engine.UI.Documents;

/// <summary>Conversions between the window and a runtime panel.</summary>
public static class RuntimePanelUtils
{
    /// <summary>
    /// A window pixel (top-left origin) in the panel's coordinates; an element that is not shown in a
    /// runtime panel has none, which is an <see cref="InvalidCastException"/>.
    /// </summary>
    public static Vector2 ScreenToPanel(DocumentPanel? panel, Vector2 screen) =>
        (panel ?? throw new InvalidCastException("The element is not in a runtime panel.")).ScreenToPanel(screen);
}
