namespace Quarnel;

/// <summary>The application's store identifier and its legal links, per device language.</summary>
[ServiceIdentifyingType]
public interface IApplicationMetadataService : ICoreService
{
    string StoreApplicationIdentifier { get; }

    string GetPrivacyPolicyUrl();

    string GetPrivacyPolicyUrl(bool shouldGetMobileView);

    string GetTermsOfServiceUrl();

    string GetTermsOfServiceUrl(bool shouldGetMobileView);
}
