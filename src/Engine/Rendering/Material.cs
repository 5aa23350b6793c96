namespace Engine.Rendering;

/// <summary>
/// How a surface looks: a colour and whether it glows (drawn unlit, for lamps and screens).
/// Materials are shared between the renderers that hold them, so repainting one repaints them all;
/// <see cref="MeshRenderer.GetMaterial"/> gives a renderer its own copy to change alone.
/// </summary>
public sealed class Material
{
    public string Name { get; set; } = "Material";
    public Color Color { get; set; } = Color.White;
    public bool Emissive { get; set; }

    public Material() { }

    public Material(string name, Color color, bool emissive = false)
    {
        Name = name;
        Color = color;
        Emissive = emissive;
    }

    public Material Clone() => new(Name, Color, Emissive);

    public override string ToString() => $"{Name} {Color.ToHex(withAlpha: true)}{(Emissive ? " emissive" : "")}";
}
