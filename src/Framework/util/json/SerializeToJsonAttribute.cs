namespace Quarnel;

/// <summary>Makes a non-public field serialized, or keeps a public field that is marked non-serialized.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeToJsonAttribute : Attribute
{
}
