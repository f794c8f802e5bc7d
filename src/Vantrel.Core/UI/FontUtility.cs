using Engine.UI;

namespace Vantrel.UI;

/// <summary>Checks whether a font can draw a text, falling back to the engine's built-in font.</summary>
public static class FontUtility
{
    /// <summary>The engine's built-in runtime font: the system font its text draws with.</summary>
    public const string BuiltInFontName = "LegacyRuntime.ttf";

    private static UIFont? defaultFont;

    /// <summary>The built-in font, looked up on first read; a font set here replaces it.</summary>
    public static UIFont? DefaultFont
    {
        get => defaultFont ??= GetBuiltInFont(BuiltInFontName);
        set => defaultFont = value;
    }

    /// <summary>Layout characters always pass; others are up to the font.</summary>
    public static bool FontHasCharacter(UIFont font, char c) => c switch
    {
        '\t' or '\n' or '\r' or '\u007F' or '\u00A0' or '\u2019' => true,
        _ => font.HasGlyph(c),
    };

    /// <summary>The source font when it has every character of the text (surrogate halves are not checked), else the default font.</summary>
    public static UIFont? ValidateText(UIFont sourceFont, string text)
    {
        foreach (var c in text)
        {
            if (char.IsSurrogate(c) || FontHasCharacter(sourceFont, c))
                continue;
            Log.WarningFormat("Unsupported character {0} ({1}) in text \"{2}\"", c, (int)c, text);
            return DefaultFont;
        }

        return sourceFont;
    }

    /// <summary>Forgets the looked-up default font. For tests.</summary>
    internal static void Reset() => defaultFont = null;

    private static UIFont? GetBuiltInFont(string name) => name == BuiltInFontName ? UIFont.Default : null;
}
