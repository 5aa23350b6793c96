namespace Engine.UI.Documents;

/// <summary>How a panel's pixels relate to the window's.</summary>
public enum PanelScaleMode
{
    /// <summary>One panel pixel is one window pixel.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is fitted into the window (the smaller ratio wins).</summary>
    ScaleWithScreenSize,
}
