namespace Quarnel.Data;

/// <summary>Data facade; no implementation ships with this game.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/dataServiceType", "Quarnel.Data.DataService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IDataService : ICoreService
{
}

/// <summary>Older name of <see cref="IDataService"/>.</summary>
public interface IDataModule : IDataService
{
}
