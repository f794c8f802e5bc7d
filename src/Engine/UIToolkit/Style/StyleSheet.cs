using Engine.Logging;

namespace Engine.UIToolkit;

/// <summary>
/// Rules that style the subtree of every element the sheet is added to. Loaded through Resources (".uss" files)
/// or parsed from text; a syntax error loads as no sheet.
/// </summary>
public sealed class StyleSheet : EngineObject
{
    internal StyleSheet(string name, IReadOnlyList<StyleRule> rules)
    {
        Name = name;
        Rules = rules;
    }

    internal IReadOnlyList<StyleRule> Rules { get; }

    public int ruleCount => Rules.Count;

    /// <summary>The sheet in <paramref name="text"/>; an error is logged with <paramref name="resourceName"/> and its line, and gives null.</summary>
    public static StyleSheet? Parse(string text, string resourceName = "inline")
    {
        try
        {
            return new StyleSheet(resourceName, StyleSheetParser.ParseRules(text, resourceName));
        }
        catch (StyleSyntaxException e)
        {
            Debug.LogError($"{resourceName}:{e.Line}: {e.Message}");
            return null;
        }
    }
}
