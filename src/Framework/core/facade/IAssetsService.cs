namespace Quarnel.Assets;

/// <summary>Packaged, cached and downloaded assets.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/assetsServiceType", "Quarnel.Assets.AssetsService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IAssetsService : ICoreService
{
}
