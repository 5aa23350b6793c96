namespace Engine;

/// <summary>The primitive shapes the desktop host draws; composite models are trees of these.</summary>
public enum PrimitiveMesh { Box, Cylinder, Sphere, Plane, Cone }

/// <summary>
/// Draws a unit primitive scaled by its transform, in one colour with directional shading. The units,
/// centred on the object: box 1 x 1 x 1; sphere of diameter 1; cylinder and cone of diameter 1 and
/// height 1 along y (the cone's tip up); plane 1 x 1 in x/z facing up.
/// </summary>
public sealed partial class MeshRenderer : Behaviour
{
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;
    public Color Color { get; set; } = Color.White;

    /// <summary>Lamps and screens glow: drawn unshaded.</summary>
    public bool Emissive { get; set; }

    /// <summary>Hidden without disabling the component (skins and blinking).</summary>
    public bool Visible { get; set; } = true;
}
