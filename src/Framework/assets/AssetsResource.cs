namespace Quarnel.Assets;

/// <summary>A configured resource: its name and its variants (or the one default variant).</summary>
[Serializable]
public class AssetsResource
{
    public string identifier = string.Empty;
    public AssetsResourceVariant defaultVariant = new();
    public List<AssetsResourceVariant> variants = new();

    public bool HasVariants => variants is { Count: > 0 };

    public IEnumerable<AssetsResourceVariant> GetVariants() => HasVariants ? variants : [defaultVariant];
}
