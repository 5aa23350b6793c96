namespace Quarnel.Store;

/// <summary>Store facade; no implementation ships with this game.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/storeServiceType", "Quarnel.Store.StoreService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IStoreService : ICoreService
{
}

/// <summary>Older name of <see cref="IStoreService"/>.</summary>
public interface IStoreModule : IStoreService
{
}
