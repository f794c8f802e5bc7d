using System.Globalization;
using System.Text;

namespace Vantrel.CrossPromo;

/// <summary>
/// A server's text as it may enter the log: the first characters only, every control, quote and non-ASCII
/// character escaped, with the full length, so binary or hostile answers cannot forge lines or fill the log.
/// </summary>
public static class LogExcerpt
{
    public const int DefaultLength = 120;

    /// <summary>"&lt;none&gt;", or the escaped start of the text followed by "… (N characters)" when it was cut, else " (N characters)".</summary>
    public static string Of(string? text, int length = DefaultLength)
    {
        if (text is null)
            return "<none>";
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var shown = text.Length <= length ? text : text[..length];
        var escaped = new StringBuilder(shown.Length + 32).Append('"');
        foreach (var c in shown)
        {
            switch (c)
            {
                case '"':
                    escaped.Append("\\\"");
                    break;
                case '\\':
                    escaped.Append("\\\\");
                    break;
                case '\n':
                    escaped.Append("\\n");
                    break;
                case '\r':
                    escaped.Append("\\r");
                    break;
                case '\t':
                    escaped.Append("\\t");
                    break;
                case < ' ' or > '~':
                    escaped.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default:
                    escaped.Append(c);
                    break;
            }
        }

        escaped.Append('"');
        if (shown.Length < text.Length)
            escaped.Append('…');
        return escaped.Append(" (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)").ToString();
    }
}
