namespace Quarnel;

/// <summary>An enumerable class written as an object of its fields rather than as an array.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SerializeToJsonDirectlyAttribute : Attribute
{
}
