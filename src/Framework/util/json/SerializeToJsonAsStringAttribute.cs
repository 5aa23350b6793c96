namespace Quarnel;

/// <summary>The value is written in quotes; an enumeration by its member name.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Enum)]
public sealed class SerializeToJsonAsStringAttribute : Attribute
{
}
