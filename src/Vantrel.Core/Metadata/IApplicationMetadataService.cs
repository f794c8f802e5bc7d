namespace Vantrel;

/// <summary>Facts about the installed application: its store identifier and its legal addresses by device language.</summary>
[ServiceIdentifyingType]
public interface IApplicationMetadataService : ICoreService
{
    string StoreApplicationIdentifier { get; }

    string GetPrivacyPolicyUrl();

    string GetPrivacyPolicyUrl(bool shouldGetMobileView);

    string GetTermsOfServiceUrl();

    string GetTermsOfServiceUrl(bool shouldGetMobileView);
}
