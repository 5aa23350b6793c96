namespace Quarnel.Input;

/// <summary>Input as a service.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/inputServiceType", "Quarnel.Input.InputService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IInputService : ICoreService
{
}

/// <summary>Older name of <see cref="IInputService"/>.</summary>
public interface IInputModule : IInputService
{
}
