using System.Numerics;

namespace Engine.Rendering;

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

    /// <summary>World-space box around the drawn primitive (its unit shape's corners through the transform).</summary>
    public Bounds Bounds
    {
        get
        {
            float h = Mesh == PrimitiveMesh.Plane ? 0f : 0.5f;
            var t = Transform;
            var b = new Bounds(t.TransformPoint(new Vector3(-0.5f, -h, -0.5f)), Vector3.Zero);
            for (int i = 1; i < 8; i++)
                b = b.Encapsulate(t.TransformPoint(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -h : h, (i & 4) == 0 ? -0.5f : 0.5f)));
            return b;
        }
    }
}
