namespace Engine.Rendering;

/// <summary>
/// Material slots of a renderer. A composite model is a tree of renderers that hold the same shared
/// materials; a skin repaints a slot by putting another material into it on each renderer it names.
/// The primitive itself is drawn with the material in <see cref="MaterialSlot"/>, tinted by
/// <see cref="Color"/>; a renderer without materials is drawn in its colour alone.
/// </summary>
public sealed partial class MeshRenderer
{
    Material[] sharedMaterials = [];
    [NonSerializedField] Material?[] ownCopies = [];

    /// <summary>The slot whose material this renderer's primitive is drawn with.</summary>
    public int MaterialSlot { get; set; }

    /// <summary>A copy of the slot list; assign a list to change the slots (copy, change, assign back).</summary>
    public Material[] SharedMaterials
    {
        get => (Material[])sharedMaterials.Clone();
        set
        {
            sharedMaterials = value is null ? [] : (Material[])value.Clone();
            ownCopies = [];
        }
    }

    public int MaterialCount => sharedMaterials.Length;

    /// <summary>The material in a slot as shared with other renderers, or none (no allocation; for drawers).</summary>
    public Material? GetSharedMaterial(int slot) => (uint)slot < (uint)sharedMaterials.Length ? sharedMaterials[slot] : null;

    /// <summary>Puts a shared material into one slot, growing the list when needed.</summary>
    public void SetSharedMaterial(int slot, Material material)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        if (slot >= sharedMaterials.Length) Array.Resize(ref sharedMaterials, slot + 1);
        for (int i = 0; i < sharedMaterials.Length; i++) sharedMaterials[i] ??= new Material();
        sharedMaterials[slot] = material;
        if (slot < ownCopies.Length) ownCopies[slot] = null;
    }

    /// <summary>
    /// This renderer's own copy of the material in a slot (made on first use and put into the slot),
    /// so changing it leaves the other renderers alone. None when the slot does not exist.
    /// </summary>
    public Material? GetMaterial(int slot)
    {
        if ((uint)slot >= (uint)sharedMaterials.Length) return null;
        if (ownCopies.Length != sharedMaterials.Length) Array.Resize(ref ownCopies, sharedMaterials.Length);
        if (ownCopies[slot] is { } own && ReferenceEquals(sharedMaterials[slot], own)) return own;
        var copy = sharedMaterials[slot].Clone();
        sharedMaterials[slot] = copy;
        ownCopies[slot] = copy;
        return copy;
    }

    /// <summary>The colour the primitive is drawn in: the renderer's colour times its slot's material colour.</summary>
    public Color DrawColor => GetSharedMaterial(MaterialSlot) is { } m ? Color * m.Color : Color;

    /// <summary>Drawn unlit: the renderer or its slot's material glows.</summary>
    public bool DrawEmissive => Emissive || (GetSharedMaterial(MaterialSlot)?.Emissive ?? false);
}
