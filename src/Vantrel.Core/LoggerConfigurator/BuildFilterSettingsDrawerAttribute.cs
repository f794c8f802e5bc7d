/*
 * Stores a label and a flag for a settings field; it does not itself change what the logger does.
 */
namespace Vantrel.FilteredLoggerConfigurator;

/// <summary>How configuration editors show one build's filter settings.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BuildFilterSettingsDrawerAttribute(string displayedName, bool disabledAutogenerateCategories = false) : Attribute
{
    public string DisplayedName { get; } = displayedName;

    public bool DisabledAutogenerateCategories { get; } = disabledAutogenerateCategories;
}
