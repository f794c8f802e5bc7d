/*
 * Describes one filter rule that Logger matches by exact name against the categories of the
 * calling code.
 */
namespace Vantrel.FilteredLogger;

/// <summary>A dotted category (namespace, class or method) with its own severity filter and minimum priority.</summary>
[Serializable]
public class CategoryConfig
{
    public string category = "";
    public Severity logTypeFilter = (Severity)0x7FFFFFFF;
    public uint minimumPriority;
    public bool readOnlyCategory;

    public static Severity EvaluateSeverityFilter(bool logInfo, bool logWarning, bool logError)
    {
        var filter = Severity.None;
        if (logInfo)
            filter |= Severity.Info;
        if (logWarning)
            filter |= Severity.Warning;
        if (logError)
            filter |= Severity.Error;
        return filter;
    }

    /// <summary>
    /// The states are read in the order info, warning, error, so {false, true, true} gives Warning
    /// | Error; fewer than three entries throw, further ones are ignored.
    /// </summary>
    public static Severity EvaluateSeverityFilter(bool[] severityStates) =>
        EvaluateSeverityFilter(severityStates[0], severityStates[1], severityStates[2]);
}
