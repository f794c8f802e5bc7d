/*
 * Describes an output that writes to RecordingOutput, with the filter, categories and built-in
 * switch a test chooses; by default it takes all severities and turns the built-in output off.
 */
using Vantrel.FilteredLogger;

namespace Vantrel.Tests.Logging;

public sealed class TestOutputConfig(Severity typeFilter = Severity.All, bool disableBuiltInOutput = true, params CategoryConfig[] categories) : ILoggerOutputConfig
{
    /// <summary>
    /// Without categories this is null, not an empty list.
    /// </summary>
    public List<CategoryConfig>? Categories { get; } = categories.Length == 0 ? null : [.. categories];

    public Severity TypeFilter { get; } = typeFilter;

    public Type OutputProviderType => typeof(RecordingOutput);

    public bool DisableBuiltInOutput { get; } = disableBuiltInOutput;

    public static CategoryConfig Category(string name, Severity filter = Severity.All, uint minimumPriority = 0) =>
        new() { category = name, logTypeFilter = filter, minimumPriority = minimumPriority };
}
