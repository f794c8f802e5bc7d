namespace Vantrel.Initialization;

/// <summary>Implementation type names per facade slot; empty means the slot contract's default.</summary>
[Serializable]
public class ServicesConfig
{
    public string assetsServiceType = "";
    public string advertsServiceType = "";
    public string audioServiceType = "";
    public string dataServiceType = "";
    public string localizationServiceType = "";
    public string loggerConfiguratorServiceType = "";
    public string pluginsServiceType = "";
    public string stateServiceType = "";
    public string storeServiceType = "";
    public string dateTimeServiceType = "";
}
