namespace Quarnel.Advertisements;

/// <summary>The older advertising-identifier service: the identifier with an error text and an is-supported flag.</summary>
[ServiceIdentifyingType]
public interface IAdvertisementsService : ICoreService
{
    Task<IAdvertisingIdentifierStatus?> GetAdvertisingIdentifierStatusAsync();
}
