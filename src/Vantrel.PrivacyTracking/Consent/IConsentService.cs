namespace Vantrel.Privacy;

/// <summary>The player's consents. Declared here so that services can name it; its members come with the consent service.</summary>
[ServiceIdentifyingType]
public interface IConsentService : ICoreService
{
}
