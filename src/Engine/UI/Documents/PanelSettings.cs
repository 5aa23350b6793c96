using System.Numerics;

namespace Engine.UI.Documents;

/// <summary>
/// What documents shown together share: one panel, its scale to the window, its place among the
/// other panels, and the DPI its physical sizes are worked out at.
/// </summary>
public sealed class PanelSettings
{
    /// <summary>The DPI a layout's physical sizes (millimetres) are converted at.</summary>
    public float ReferenceDpi { get; set; } = 96f;

    public PanelScaleMode ScaleMode { get; set; } = PanelScaleMode.ScaleWithScreenSize;

    /// <summary>The panel's size in its own pixels when the window has this size.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(540, 960);

    /// <summary>Higher panels are drawn later (on top) and picked first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Window pixels per panel pixel for a window of this size.</summary>
    public float ScaleFor(Vector2 window)
    {
        if (ScaleMode == PanelScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        var s = MathF.Min(window.X / ReferenceResolution.X, window.Y / ReferenceResolution.Y);
        return float.IsFinite(s) && s > 0f ? s : 1f;
    }
}
