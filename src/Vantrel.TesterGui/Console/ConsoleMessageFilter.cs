/*
 * Decides whether a console message is shown by searching its text for a list of strings;
 * SetFilters replaces the list and the mode together, and ShouldDisplayMessage applies them.
 */
using System.Globalization;

namespace Vantrel.TesterGUI;

/// <summary>Accepts a message when one of its strings occurs in it, or, inverted, when none does.</summary>
public class ConsoleMessageFilter
{
    public List<string> filterStrings { get; } = [];

    public bool ignoreCase { get; set; }

    public bool invert { get; set; }

    public void SetFilters(IEnumerable<string> filters, bool inverted)
    {
        ArgumentNullException.ThrowIfNull(filters);
        filterStrings.Clear();
        filterStrings.AddRange(filters);
        invert = inverted;
    }

    public bool ShouldDisplayMessage(ConsoleMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var text = ignoreCase ? message.message.ToLower(CultureInfo.CurrentCulture) : message.message;
        foreach (var filter in filterStrings)
        {
            if (filter.Length > 0 && text.Contains(filter, StringComparison.Ordinal))
                return !invert;
        }

        // Reached when nothing matched, which includes an empty list: that hides each message
        // normally and shows it when inverted.
        return invert;
    }
}
