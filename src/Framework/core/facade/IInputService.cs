namespace Quarnel.Input;

/// <summary>Input as a service: the persistent event system every scene's controls take input through.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/inputServiceType", "Quarnel.Input.InputService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IInputService : ICoreService
{
    /// <summary>The engine's event system the service made, or none.</summary>
    EventSystem? EventSystem { get; }
}

/// <summary>Older name of <see cref="IInputService"/>.</summary>
public interface IInputModule : IInputService
{
}
