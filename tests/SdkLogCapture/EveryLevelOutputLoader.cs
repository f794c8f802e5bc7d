using Vantrel.FilteredLogger;

namespace SdkLogCapture;

/// <summary>Found by the SDK's logger among the program's types, as its own loaders are: it hands over <see cref="EveryLevelOutputConfig"/>.</summary>
public sealed class EveryLevelOutputLoader : ILoggerOutputConfigLoader
{
    // The configuration never changes.
    public event Action<ILoggerOutputConfig?, ILoggerOutputConfig?> LoggerOutputConfigChangedFrom
    {
        add { }
        remove { }
    }

    public bool AutogenerateCategories => false;

    public ILoggerOutputConfig? Load() => EveryLevelOutputConfig.Instance;
}
