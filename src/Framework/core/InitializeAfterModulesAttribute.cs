/*
 * Keeps the services to start after as type names, which CoreServiceInitializer reads only when
 * the class lacks the newer attribute.
 */
namespace Quarnel;

/// <summary>Older form of <see cref="InitializeAfterServicesAttribute"/>.</summary>
[Obsolete("InitializeAfterModulesAttribute is obsolete. Use InitializeAfterServicesAttribute instead.")]
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class InitializeAfterModulesAttribute : Attribute
{
    public InitializeAfterModulesAttribute() => ModulesTypeNames = [];

    /// <summary>
    /// Null entries are left out by ServiceTypeNames.Of, whereas names given as strings are kept
    /// unchecked.
    /// </summary>
    public InitializeAfterModulesAttribute(params Type[] types) => ModulesTypeNames = ServiceTypeNames.Of(types);

    public InitializeAfterModulesAttribute(params string[] typeNames) => ModulesTypeNames = [.. typeNames];

    public List<string> ModulesTypeNames { get; }
}
