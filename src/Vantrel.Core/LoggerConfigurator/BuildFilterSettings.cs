using Vantrel.FilteredLogger;
using Vantrel.FilteredLogger.Output;
using Vantrel.Utility;

namespace Vantrel.FilteredLoggerConfigurator;

/// <summary>The output class, the severities taken and whether categories are generated, for one kind of build.</summary>
[Serializable]
public class BuildFilterSettings
{
    public string outputType = typeof(EngineOutput).FullName!;
    public Severity typeFilter = (Severity)0x7FFFFFFF;
    public bool autogenerateCategories = true;

    public BuildFilterSettings()
    {
    }

    public BuildFilterSettings(Severity typeFilter, bool autogenerateCategories)
    {
        this.typeFilter = typeFilter;
        this.autogenerateCategories = autogenerateCategories;
    }

    /// <summary>The configured output class; a name that resolves to no class falls back to the engine output with a warning.</summary>
    public Type OutputProviderType
    {
        get
        {
            if (ReflectionUtility.GetTypeIncludingFormerNames(outputType) is { } type)
                return type;
            ConfigLog.Warning($"Logger output type '{outputType}' was not found. Using {nameof(EngineOutput)} instead.");
            return typeof(EngineOutput);
        }

        set => outputType = value.FullName ?? "";
    }
}
