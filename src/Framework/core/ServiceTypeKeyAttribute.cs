namespace Quarnel;

/// <summary>
/// On a facade interface: the configuration path that names its implementation class, and the
/// implementation used when the path gives none.
/// </summary>
[AttributeUsage(AttributeTargets.Interface | AttributeTargets.Class, Inherited = false)]
public sealed class ServiceTypeKeyAttribute : Attribute
{
    public ServiceTypeKeyAttribute(string typeKey, string? defaultType = null)
    {
        TypeKey = typeKey;
        DefaultType = defaultType;
    }

    public string TypeKey { get; }

    public string? DefaultType { get; }
}
