namespace Quarnel.Localization;

/// <summary>Translated texts in the chosen language.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/localizationServiceType", "Quarnel.Localization.LocalizationService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface ILocalizationService : ICoreService
{
}

/// <summary>Older name of <see cref="ILocalizationService"/>.</summary>
public interface ILocaleService : ILocalizationService
{
}

/// <summary>Older name of <see cref="ILocalizationService"/>.</summary>
public interface ILocaleModule : ILocalizationService
{
}
