namespace Quarnel.Initialization;

/// <summary>Start-up slot of a plain service class, known by its first identifying interface or by itself.</summary>
public class TypeCoreServiceInitializer : CoreServiceInitializer
{
    readonly Type serviceType;
    readonly Type serviceIdentifyingType;

    public TypeCoreServiceInitializer(Type serviceType)
    {
        ArgumentNullException.ThrowIfNull(serviceType);
        this.serviceType = serviceType;
        serviceIdentifyingType = Array.Find(serviceType.GetInterfaces(), i => i.IsDefined(typeof(ServiceIdentifyingTypeAttribute), false))
            ?? serviceType;
        InitializeRequiredServicesTypesList();
    }

    public override Type ServiceType => serviceType;

    public override Type ServiceIdentifyingType => serviceIdentifyingType;
}
