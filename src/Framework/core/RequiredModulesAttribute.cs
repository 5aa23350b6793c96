/*
 * Keeps the required services as type names, which CoreServiceInitializer reads only when the
 * class lacks the newer attribute.
 */
namespace Quarnel;

/// <summary>Older form of <see cref="RequiredServicesAttribute"/>.</summary>
[Obsolete("RequiredModulesAttribute is obsolete. Use RequiredServicesAttribute instead.")]
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RequiredModulesAttribute : Attribute
{
    /// <summary>
    /// Gives an empty list, not null, so the class counts as having declared its requirements.
    /// </summary>
    public RequiredModulesAttribute() => RequiredModulesTypeNames = [];

    public RequiredModulesAttribute(params Type[] types) => RequiredModulesTypeNames = ServiceTypeNames.Of(types);

    public RequiredModulesAttribute(params string[] typeNames) => RequiredModulesTypeNames = [.. typeNames];

    public List<string> RequiredModulesTypeNames { get; }
}
