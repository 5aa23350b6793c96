namespace Quarnel;

/// <summary>Every value of the class, or the value of the field, carries its concrete type in "core_InstanceType".</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Field, Inherited = true)]
public sealed class EncodeInstanceTypeToJsonAttribute : Attribute
{
}
