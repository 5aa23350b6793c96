namespace Quarnel;

/// <summary>Keeps a field out of the stored configuration.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DontSerializeToConfigAttribute : Attribute
{
}
