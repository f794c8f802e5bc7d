namespace Vantrel.Attribution;

/// <summary>The attribution service. Declared here so that services can name it; its members come with the attribution service.</summary>
[ServiceIdentifyingType]
public interface IAttributionService : ICoreService
{
}
