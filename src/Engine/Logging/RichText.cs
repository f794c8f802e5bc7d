/*
 * Strips known markup tags in one left-to-right pass: Strip copies characters to a builder and
 * asks TryMatchTag at each '<' whether to jump past a whole tag. Text between tags stays, and so
 * does any bracketed text whose name is not in the list.
 */
using System.Text;

namespace Engine.Logging;

/// <summary>Removes rich-text markup (color, b, i, size, material, quad, sprite) for plain-text sinks.</summary>
public static class RichText
{
    private static readonly string[] TagNames = ["color", "b", "i", "size", "material", "quad", "sprite", "u", "s"];

    public static string Strip(string text)
    {
        // Text without '<' is returned as the same instance, with no builder allocated.
        if (text.IndexOf('<') < 0) return text;
        var builder = new StringBuilder(text.Length);
        var index = 0;
        while (index < text.Length)
        {
            var c = text[index];
            if (c == '<' && TryMatchTag(text, index, out var end))
            {
                index = end + 1;
                continue;
            }
            builder.Append(c);
            index++;
        }
        return builder.ToString();
    }

    private static bool TryMatchTag(string text, int start, out int end)
    {
        end = text.IndexOf('>', start + 1);
        if (end < 0) return false;
        var inner = text.AsSpan(start + 1, end - start - 1);
        if (inner.Length > 0 && inner[0] == '/') inner = inner[1..];
        foreach (var name in TagNames)
        {
            // A prefix match alone is not enough: "<size=10>" matches "size" because '=' follows,
            // while "<bold>" starts with "b" but goes on with 'o', so it stays as text.
            if (!inner.StartsWith(name, StringComparison.OrdinalIgnoreCase)) continue;
            if (inner.Length == name.Length) return true;
            var next = inner[name.Length];
            if (next is '=' or ' ') return true;
        }
        return false;
    }
}
