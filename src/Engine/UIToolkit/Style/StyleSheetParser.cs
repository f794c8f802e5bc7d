/*
 * Turns style-sheet text into StyleRule objects for StyleSheet.Parse, and inline attribute text
 * into bare declarations. ParseRules blanks out comments, then walks from brace to brace, handing
 * the text before '{' to ParseSelectors and the text up to '}' to ParseDeclarations, which passes
 * values on to StyleValueParser. Structural errors leave as StyleSyntaxException and end the whole
 * parse, while lesser problems go through WarnOnce and parsing continues. One set of warned keys
 * is shared by all rules of a parse.
 */
using Engine.Logging;

namespace Engine.UIToolkit;

/// <summary>
/// Reads style-sheet text: rules of comma-separated selectors (type, .class, #name, :hover, :checked, :disabled,
/// descendant and child combinators) and declarations. A broken rule structure throws; an unknown property,
/// value or selector is warned about once per sheet and skipped.
/// </summary>
internal static class StyleSheetParser
{
    /// <summary>
    /// Throws at the first structural error, so a partial list is never returned; StyleSheet.Parse
    /// catches that and gives null. Text holding only blanks or comments gives an empty list.
    /// </summary>
    public static List<StyleRule> ParseRules(string text, string resource)
    {
        var rules = new List<StyleRule>();
        var warned = new HashSet<string>(StringComparer.Ordinal);
        var source = StripComments(text, resource);
        var at = 0;
        while (true)
        {
            var open = source.IndexOf('{', at);
            var closeBefore = source.IndexOf('}', at);
            // A '}' ahead of the next '{', or with no '{' left, has nothing to close.
            if (closeBefore >= 0 && (open < 0 || closeBefore < open))
                throw new StyleSyntaxException("'}' without a rule", LineOf(source, closeBefore));
            if (open < 0)
            {
                if (source[at..].Trim().Length > 0) throw new StyleSyntaxException("selector without a rule body", LineOf(source, at));
                return rules;
            }
            var close = source.IndexOf('}', open + 1);
            // Rules cannot nest: in 'a { b { } }' the second '{' is at 6, before the first '}' at
            // 8, so the outer rule counts as unclosed.
            var nested = source.IndexOf('{', open + 1);
            if (close < 0 || (nested >= 0 && nested < close))
                throw new StyleSyntaxException("rule without a closing '}'", LineOf(source, open));
            var line = LineOf(source, open);
            var selectors = ParseSelectors(source[at..open], resource, line, warned);
            var declarations = ParseDeclarations(source[(open + 1)..close], resource, LineOf(source, open), warned);
            // Unsupported selectors drop out singly, and the rule goes only when none is left. Its
            // declarations were read before this test, so their problems are still reported.
            if (selectors.Length > 0) rules.Add(new StyleRule(selectors, declarations.ToArray(), line));
            at = close + 1;
        }
    }

    /// <summary>Inline "name: value; ..." as written in a style attribute; problems are warned about and skipped.</summary>
    public static List<StyleDeclaration> ParseInline(string text, string resource, int line)
    {
        if (text.Contains('{') || text.Contains('}')) throw new StyleSyntaxException("braces in an inline style", line);
        // A fresh set silences repeats only within this one attribute.
        return ParseDeclarations(text, resource, line, new HashSet<string>(StringComparer.Ordinal));
    }

    private static List<StyleDeclaration> ParseDeclarations(string body, string resource, int firstLine, HashSet<string> warned)
    {
        var declarations = new List<StyleDeclaration>();
        var line = firstLine;
        foreach (var raw in body.Split(';'))
        {
            var entry = raw.Trim();
            var lineOfEntry = line;
            line += raw.Count(c => c == '\n');
            if (entry.Length == 0) continue;
            var colon = entry.IndexOf(':');
            // Zero fails too, since a leading ':' leaves no property name.
            if (colon <= 0) throw new StyleSyntaxException($"expected 'property: value' in '{entry}'", lineOfEntry + LeadingLines(raw));
            var property = entry[..colon].Trim();
            var value = entry[(colon + 1)..].Trim();
            if (!StyleValueParser.TryParse(property, value, declarations, out var problem))
                WarnOnce(warned, $"{resource}:{lineOfEntry + LeadingLines(raw)}: {problem}; skipped", problem);
        }
        return declarations;
    }

    private static StyleSelector[] ParseSelectors(string text, string resource, int line, HashSet<string> warned)
    {
        var result = new List<StyleSelector>();
        foreach (var raw in text.Split(','))
        {
            var selectorText = raw.Trim();
            // Catches 'a,,b' as well as a '{' with nothing before it.
            if (selectorText.Length == 0) throw new StyleSyntaxException("empty selector", line);
            var selector = ParseSelector(selectorText);
            if (selector is null) WarnOnce(warned, $"{resource}:{line}: unsupported selector '{selectorText}'; skipped", "selector " + selectorText);
            else result.Add(selector);
        }
        return result.ToArray();
    }

    private static StyleSelector? ParseSelector(string text)
    {
        var parts = new List<SelectorPart>();
        // True between a '>' and the part on its right, which records the combinator.
        var child = false;
        // Padding '>' makes 'a>b' and 'a > b' give the same three tokens.
        foreach (var token in text.Replace(">", " > ").Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == ">")
            {
                if (parts.Count == 0 || child) return null;
                child = true;
                continue;
            }
            var part = ParsePart(token, child);
            if (part is null) return null;
            parts.Add(part);
            child = false;
        }
        // A child flag still set here means the text ended in '>'.
        return parts.Count == 0 || child ? null : new StyleSelector(parts.ToArray());
    }

    /// <summary>
    /// Reads one compound: 'Button.big:hover' gives type Button, class big and state Hover. Null
    /// means unsupported and makes ParseSelector reject the whole selector.
    /// </summary>
    private static SelectorPart? ParsePart(string token, bool childOfPrevious)
    {
        string? type = null;
        string? name = null;
        var classes = new List<string>();
        var states = PseudoStates.None;
        var at = 0;
        // '*' leaves type null, just like a compound that names no type.
        if (token[0] == '*') at = 1;
        else if (char.IsLetter(token[0]))
        {
            at = NameEnd(token, 0);
            type = token[..at];
        }
        while (at < token.Length)
        {
            var marker = token[at];
            var end = NameEnd(token, at + 1);
            // The marker has no name after it, as in '.' or '::hover'.
            if (end == at + 1) return null;
            var word = token[(at + 1)..end];
            switch (marker)
            {
                case '.': classes.Add(word); break;
                case '#': name = word; break;
                case ':':
                    var state = word switch
                    {
                        "hover" => PseudoStates.Hover,
                        "checked" => PseudoStates.Checked,
                        "disabled" => PseudoStates.Disabled,
                        _ => PseudoStates.None,
                    };
                    if (state == PseudoStates.None) return null;
                    states |= state;
                    break;
                default: return null;
            }
            at = end;
        }
        return new SelectorPart(type, name, classes.ToArray(), states, childOfPrevious);
    }

    /// <summary>
    /// Returns the index just past the name, or from itself when no name character stands there.
    /// </summary>
    private static int NameEnd(string token, int from)
    {
        var at = from;
        while (at < token.Length && (char.IsLetterOrDigit(token[at]) || token[at] is '-' or '_')) at++;
        return at;
    }

    /// <summary>
    /// The key carries no line number, so a problem repeated on ten lines logs only the first.
    /// </summary>
    private static void WarnOnce(HashSet<string> warned, string message, string key)
    {
        if (warned.Add(key)) Debug.LogWarning(message);
    }

    private static string StripComments(string text, string resource)
    {
        var builder = new System.Text.StringBuilder(text.Length);
        var at = 0;
        while (at < text.Length)
        {
            var start = text.IndexOf("/*", at, StringComparison.Ordinal);
            if (start < 0)
            {
                builder.Append(text, at, text.Length - at);
                break;
            }
            builder.Append(text, at, start - at);
            var end = text.IndexOf("*/", start + 2, StringComparison.Ordinal);
            if (end < 0) throw new StyleSyntaxException("comment without an end", LineOf(text, start));
            // Line breaks inside comments stay, so later lines keep their numbers.
            foreach (var c in text.AsSpan(start, end + 2 - start))
                builder.Append(c == '\n' ? '\n' : ' ');
            at = end + 2;
        }
        return builder.ToString();
    }

    /// <summary>
    /// Counts the newlines that Trim took off the front of an entry, which its reported line still
    /// needs.
    /// </summary>
    private static int LeadingLines(string raw)
    {
        var count = 0;
        foreach (var c in raw)
        {
            if (c == '\n') count++;
            else if (!char.IsWhiteSpace(c)) break;
        }
        return count;
    }

    private static int LineOf(string text, int index)
    {
        var line = 1;
        for (var i = 0; i < index && i < text.Length; i++)
            if (text[i] == '\n') line++;
        return line;
    }
}
