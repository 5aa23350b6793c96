namespace Quarnel.Advertisements;

/// <summary>Adverts facade; no implementation ships with this game.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/advertsServiceType", "Quarnel.Advertisements.AdvertsService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IAdvertsService : ICoreService
{
}

/// <summary>Older name of <see cref="IAdvertsService"/>.</summary>
public interface IAdvertsModule : IAdvertsService
{
}
