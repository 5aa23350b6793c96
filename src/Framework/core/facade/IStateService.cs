namespace Quarnel.States;

/// <summary>Application states; optional hooks for start-up and shut-down.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/stateServiceType", "Quarnel.States.StateService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IStateService : ICoreService
{
    /// <summary>Called once every service has started.</summary>
    void StartUp();

    /// <summary>Takes over the registry's shut-down; calls back when done.</summary>
    void ShutDown(Action? callback);

    /// <summary>Handles a back request when there is no UI service.</summary>
    void RequestBack();
}

/// <summary>Older name of <see cref="IStateService"/>.</summary>
public interface IStateModule : IStateService
{
}
