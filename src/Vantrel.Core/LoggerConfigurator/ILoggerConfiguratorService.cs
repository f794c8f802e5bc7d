using Vantrel.FilteredLogger;

namespace Vantrel.Logging;

/// <summary>Exposes the logger's output configuration that the SDK configuration defines.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/loggerConfiguratorServiceType", "Vantrel.FilteredLoggerConfigurator.LoggerConfiguratorService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface ILoggerConfiguratorService : ICoreService
{
    ILoggerOutputConfig? LoggerOutputConfig { get; }
}
