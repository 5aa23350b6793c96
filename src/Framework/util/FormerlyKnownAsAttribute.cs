namespace Quarnel;

/// <summary>A name under which the type was known before; stored configuration may still use it.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface,
    AllowMultiple = true, Inherited = false)]
public sealed class FormerlyKnownAsAttribute : Attribute
{
    public FormerlyKnownAsAttribute(string previousName) => PreviousName = previousName;

    public string PreviousName { get; }
}
