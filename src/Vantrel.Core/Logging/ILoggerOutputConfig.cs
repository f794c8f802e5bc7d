namespace Vantrel.FilteredLogger;

public interface ILoggerOutputConfig
{
    List<CategoryConfig>? Categories { get; }

    /// <summary>The severities this output takes at all.</summary>
    Severity TypeFilter { get; }

    Type OutputProviderType { get; }

    /// <summary>While a configuration with this set is loaded, the built-in configuration is out of the list.</summary>
    bool DisableBuiltInOutput { get; }
}
