using Vantrel.FilteredLogger;
using Vantrel.Logging;

namespace Vantrel.FilteredLoggerConfigurator;

/// <summary>Puts the logger's configured output in the facade; it has nothing to prepare.</summary>
[RequiredServices]
public class LoggerConfiguratorService : AsyncCoreService, ILoggerConfiguratorService
{
    public ILoggerOutputConfig? LoggerOutputConfig => LoggerConfiguratorOutputLoader.LoggerOutputConfig;

    protected override void Initialize(Action<bool> onCompleted) => onCompleted(true);

    protected override void Deinitialize(Action onCompleted) => onCompleted();
}
