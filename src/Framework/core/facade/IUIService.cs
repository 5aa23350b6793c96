namespace Quarnel.UI;

/// <summary>UI facade; no implementation ships with this game.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/uiModuleType", "Quarnel.UI.UIService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IUIService : ICoreService
{
    /// <summary>Handles a back request.</summary>
    void RequestBack();
}

/// <summary>Older name of <see cref="IUIService"/>.</summary>
public interface IUIModule : IUIService
{
}
