namespace Quarnel;

/// <summary>Services a service class starts after when they exist, without needing them.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class InitializeAfterServicesAttribute : Attribute
{
    public InitializeAfterServicesAttribute() => ServicesTypeNames = [];

    public InitializeAfterServicesAttribute(params Type[] types) => ServicesTypeNames = ServiceTypeNames.Of(types);

    public InitializeAfterServicesAttribute(params string[] typeNames) => ServicesTypeNames = [.. typeNames];

    public List<string> ServicesTypeNames { get; }
}
