namespace Quarnel;

/// <summary>Clock facade; its failure never stops start-up.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/dateTimeServiceType", null)]
public interface IDateTimeProviderService : ICoreService
{
}
