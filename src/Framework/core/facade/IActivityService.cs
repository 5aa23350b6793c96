namespace Quarnel;

/// <summary>Player activity (pause, focus, idle) as a service.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/activityModuleType", "Quarnel.ActivityService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IActivityService : ICoreService
{
}

/// <summary>Older name of <see cref="IActivityService"/>.</summary>
public interface IActivityModule : IActivityService
{
}
