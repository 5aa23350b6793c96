namespace Quarnel;

/// <summary>The services a service class cannot start without (by full type name).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RequiredServicesAttribute : Attribute
{
    public RequiredServicesAttribute() => RequiredServicesTypeNames = [];

    public RequiredServicesAttribute(params Type[] types) => RequiredServicesTypeNames = ServiceTypeNames.Of(types);

    public RequiredServicesAttribute(params string[] typeNames) => RequiredServicesTypeNames = [.. typeNames];

    public List<string> RequiredServicesTypeNames { get; }
}
