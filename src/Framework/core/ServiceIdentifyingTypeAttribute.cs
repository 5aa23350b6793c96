namespace Quarnel;

/// <summary>Marks the interface that identifies a service: its slot on Core and the name others use for it.</summary>
[AttributeUsage(AttributeTargets.Interface, Inherited = false)]
public sealed class ServiceIdentifyingTypeAttribute : Attribute
{
}
