namespace Vantrel.FilteredLogger;

public interface ILoggerOutputConfigLoader
{
    /// <summary>Raised with (new, old) when the loader's configuration was replaced or changed.</summary>
    event Action<ILoggerOutputConfig?, ILoggerOutputConfig?> LoggerOutputConfigChangedFrom;

    bool AutogenerateCategories { get; }

    ILoggerOutputConfig? Load();
}
