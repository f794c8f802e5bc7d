namespace Vantrel.Assets;

/// <summary>Contract of the asset cache slot.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/assetsServiceType", "Vantrel.Assets.AssetsService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IAssetsService : ICoreService
{
}
