namespace Quarnel.Assets;

/// <summary>Marks a string field that names a resource variant (for authoring tools; no effect at run time).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AssetsResourceVariantSelectorAttribute : Attribute
{
    static List<string>? variantNames;

    public static List<string> VariantNames => variantNames ??= new List<string>();
}
