namespace Quarnel.Assets;

/// <summary>Marks a string field that names a configured resource (for authoring tools; no effect at run time).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AssetsResourceSelectorAttribute : Attribute
{
    public const string ResourcesPath = "CoreAssets/resources";
}
