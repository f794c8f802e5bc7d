using Vantrel.FilteredLogger;

namespace Vantrel.FilteredLoggerConfigurator;

/// <summary>The older, file-based form of the logger settings; kept so stored files still read, unused at run time.</summary>
public class LoggerConfiguratorLegacyJsonConfigNode : JsonConfigNode
{
    public const string DefaultNodeFileName = LoggerConfiguratorConfigNode.DefaultNodeFileName;

    public BuildFilterSettings releaseBuildFilterSettings = new(Severity.Warning | Severity.Error, false);
    public BuildFilterSettings devBuildFilterSettings = new();
    public BuildFilterSettings editorFilterSettings = new();
    public CategoryGroup predefinedCategories = new("Predefined Categories", true);
    public List<CategoryConfig> customCategories = [];
    public List<CategoryGroup> groupedCategories = [];
}
