/*
 * Turns captured console messages into list rows. MakeItem supplies an empty label, and BindItem
 * looks up the message at an index in the buffer given to SetBuffer, then sets the text from
 * RowText and the colour from RowColor. Both read the shared settings object on each call, so a
 * changed setting takes effect when a row is next bound.
 */
using System.Globalization;
using Engine;
using Engine.Logging;
using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>Makes and fills the console's rows: text, trimming or zoom, line number and colour.</summary>
public class ConsoleLineHandler
{
    public const string TrimmedSuffix = " (log trimmed)";
    public const string ZoomOpen = "〖  ";
    public const string ZoomClose = " 〗";

    /// <summary>
    /// Never reset, so a handler reports at most one bad index in its lifetime, even after
    /// SetBuffer supplies another list.
    /// </summary>
    private bool _outOfRangeReported;

    public ConsoleLineHandler(ConsoleLineHandlerConfiguration settings)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    public ConsoleLineHandlerConfiguration settings { get; }

    public MessageList? buffer { get; private set; }

    public void SetBuffer(MessageList list) => buffer = list;

    public VisualElement MakeItem() => new Label();

    public void BindItem(VisualElement element, int index)
    {
        var count = buffer?.Count ?? 0;
        if (buffer is null || index < 0 || index >= count)
        {
            // Reported once: the report is itself captured and would otherwise feed the list that raised it.
            if (!_outOfRangeReported)
            {
                _outOfRangeReported = true;
                Log.ErrorFormat("requested index {0} is larger than {1}", index, count);
            }

            // The element keeps whatever text and colour it had before.
            return;
        }

        var message = buffer[index];
        if (element is not Label label)
            return;
        label.text = RowText(message);
        label.style.color = RowColor(message);
    }

    public string RowText(ConsoleMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var text = message.message;
        // Zoom takes precedence: while it is on, the length limit is not applied.
        if (settings.useMessageZoom)
        {
            // With start 20 and length 200, a 300-character text shows 200 characters from index
            // 20, and a 100-character text shows its last 80. A 10-character text clamps to start
            // 10 and length 0, leaving just the brackets. Negative settings count as 0.
            var start = Math.Clamp(settings.zoomStart, 0, text.Length);
            var length = Math.Max(0, Math.Min(text.Length - start, settings.zoomLength));
            text = string.Concat(ZoomOpen, text.AsSpan(start, length), ZoomClose);
        }
        else if (settings.maxMessageLen >= 0 && text.Length > settings.maxMessageLen)
        {
            // The suffix comes on top of the limit: with a limit of 5, "abcdefgh" becomes "abcde
            // (log trimmed)". A negative limit turns trimming off.
            text = string.Concat(text.AsSpan(0, settings.maxMessageLen), TrimmedSuffix);
        }

        // Added last, so the number stays outside the zoom brackets and is never cut off by the
        // limit.
        if (settings.lineNumbers)
            text = message.sequenceNumber.ToString(CultureInfo.InvariantCulture) + " " + text;
        return text;
    }

    public Color RowColor(ConsoleMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (settings.enableColorFiltering)
        {
            // Matching uses the full message, so a hit in a trimmed or zoomed-out part still
            // colours the row.
            var text = settings.caseInsensitive ? message.message.ToLower(CultureInfo.CurrentCulture) : message.message;
            // The first enabled entry that matches decides, so the configured order sets priority.
            foreach (var entry in settings.settings.colorFilters)
            {
                if (!entry.enabled)
                    continue;
                var filter = settings.caseInsensitive ? entry.filterString.ToLower(CultureInfo.CurrentCulture) : entry.filterString;
                if (text.Contains(filter, StringComparison.Ordinal))
                    return entry.color.ToColor();
            }

            // While colour filtering is on, unmatched rows are dimmed and the type colours below
            // are not used, even for errors.
            return UIStyles.dimColor;
        }

        return (LogType)message.type switch
        {
            LogType.Exception => UIStyles.exceptionColor,
            LogType.Warning => UIStyles.warningColor,
            LogType.Error => UIStyles.errorColor,
            _ => UIStyles.normalColor,
        };
    }
}
