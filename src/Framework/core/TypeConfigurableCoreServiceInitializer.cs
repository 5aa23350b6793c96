using System.Globalization;
using System.Reflection;

namespace Quarnel.Initialization;

/// <summary>
/// Start-up slot of a facade interface: the implementation class is named in the configuration
/// (or by the interface's default) and must be one of the program's own implementations of it.
/// </summary>
public class TypeConfigurableCoreServiceInitializer : CoreServiceInitializer
{
    readonly Type serviceIdentifyingType;
    readonly PropertyTree config;
    Type? serviceType;

    public TypeConfigurableCoreServiceInitializer(Type serviceIdentifyingType, PropertyTree config)
    {
        ArgumentNullException.ThrowIfNull(serviceIdentifyingType);
        this.serviceIdentifyingType = serviceIdentifyingType;
        this.config = config ?? new PropertyTree();
    }

    public override Type? ServiceType => serviceType;

    public override Type ServiceIdentifyingType => serviceIdentifyingType;

    public virtual Type TypeDefiningAttributeType => typeof(ServiceTypeKeyAttribute);

    public override void Initialize()
    {
        serviceType = ResolveServiceType();
        if (serviceType is not null)
        {
            InitializeRequiredServicesTypesList();
        }
    }

    public virtual Type? ResolveServiceType()
    {
        var key = serviceIdentifyingType.GetCustomAttribute<ServiceTypeKeyAttribute>(false);
        if (key is null)
        {
            Log.ErrorFormat("Cannot Initialize Service of type {0}. No 'ServiceTypeKeyAttribute' found on it.", serviceIdentifyingType.FullName);
            return null;
        }

        return GetTypeFromServiceTypeKeyAttribute(key);
    }

    protected Type? GetTypeFromServiceTypeKeyAttribute(ServiceTypeKeyAttribute attribute)
    {
        ArgumentNullException.ThrowIfNull(attribute);
        string configured = config.GetProperty(attribute.TypeKey, string.Empty)?.Value ?? string.Empty;
        string? name = !string.IsNullOrEmpty(configured) ? configured
            : !string.IsNullOrEmpty(attribute.DefaultType) ? attribute.DefaultType
            : null;
        if (name is null)
        {
            return null;
        }

        // The name may come from a remote patch: only a concrete class of this program that implements
        // the facade is accepted.
        var type = ReflectionUtility.GetProgramTypeIncludingFormerNames(name, serviceIdentifyingType);
        if (type is null || type.IsAbstract || type.IsInterface)
        {
            if (!string.IsNullOrEmpty(configured) && ReflectionUtility.GetTypeIncludingFormerNamesQuietly(name) is not null)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture,
                    "Ignoring service type '{0}' configured for '{1}': it is not an implementation of it in this program.", name, serviceIdentifyingType.FullName));
            }

            return null;
        }

        return type;
    }
}
