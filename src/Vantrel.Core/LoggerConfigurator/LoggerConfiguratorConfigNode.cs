using Vantrel.FilteredLogger;

namespace Vantrel.FilteredLoggerConfigurator;

/// <summary>
/// The "logger" node, handed to the logger as an output configuration. A debug build uses the development
/// settings, a release build the release settings.
/// </summary>
public class LoggerConfiguratorConfigNode : ConfigNode, ILoggerOutputConfig
{
    public const string ConfigKey = "logger";
    public const string DefaultNodeFileName = "Logger Config Node";

    public BuildFilterSettings releaseBuildFilterSettings = new(Severity.Warning | Severity.Error, false);
    public BuildFilterSettings devBuildFilterSettings = new();
    public BuildFilterSettings editorFilterSettings = new();
    public CategoryGroup predefinedCategories = new("Predefined Categories", false);
    public List<CategoryConfig> customCategories = [];
    public List<CategoryGroup> groupedCategories = [];

    private List<CategoryConfig>? allCategories;

    public override string Key => ConfigKey;

    public override bool SupportsGoogleSheets => false;

#if DEBUG
    public BuildFilterSettings CurrentBuildFilterSettings => devBuildFilterSettings;
#else
    public BuildFilterSettings CurrentBuildFilterSettings => releaseBuildFilterSettings;
#endif

    /// <summary>The predefined categories, then the custom ones, then each group's; built on first read and after a patch.</summary>
    public List<CategoryConfig> Categories => allCategories ??= CombineCategories();

    public Severity TypeFilter => CurrentBuildFilterSettings.typeFilter;

    public Type OutputProviderType => CurrentBuildFilterSettings.OutputProviderType;

    public bool DisableBuiltInOutput => true;

    // A patch of the category lists reaches the logger, which reads the combined list again when told of the update.
    protected override void OnContentExternallyUpdated() => allCategories = null;

    private List<CategoryConfig> CombineCategories()
    {
        var combined = new List<CategoryConfig>(predefinedCategories.categories);
        combined.AddRange(customCategories);
        foreach (var group in groupedCategories)
            combined.AddRange(group.categories);
        return combined;
    }
}
