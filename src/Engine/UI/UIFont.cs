namespace Engine.UI;

/// <summary>
/// Glyph metrics and the atlas texture text is drawn from. The backend installs the system font as
/// <see cref="Default"/>; headless runs keep the fallback, which measures every character alike and draws nothing.
/// </summary>
public sealed class UIFont
{
    private const int DirectRange = 0x250;
    private readonly FontGlyph?[] _direct = new FontGlyph?[DirectRange];
    private readonly Dictionary<int, FontGlyph> _others = new();
    private readonly FontGlyph _fallback;
    private readonly bool _synthetic;

    public UIFont(string name, float baseSize, float ascent, UITexture? texture, IEnumerable<FontGlyph> glyphs)
    {
        Name = name;
        BaseSize = baseSize;
        Ascent = ascent;
        Texture = texture;
        foreach (var glyph in glyphs)
        {
            if (glyph.Codepoint is >= 0 and < DirectRange) _direct[glyph.Codepoint] = glyph;
            else _others[glyph.Codepoint] = glyph;
        }
        _fallback = Find('?') ?? Find(' ') ?? new FontGlyph('?', baseSize * 0.5f, 0, 0, 0, 0, 0, 0, 0, 0);
    }

    private UIFont(float baseSize)
    {
        Name = "Fallback";
        BaseSize = baseSize;
        Ascent = baseSize * 0.8f;
        _synthetic = true;
        _fallback = new FontGlyph('?', baseSize * 0.55f, 0, 0, 0, 0, 0, 0, 0, 0);
    }

    public static UIFont Fallback { get; } = new(32f);

    /// <summary>The font text uses unless it names another.</summary>
    public static UIFont Default
    {
        get => EngineContext.Current.UI.DefaultFont;
        set => EngineContext.Current.UI.DefaultFont = value;
    }

    public string Name { get; }

    /// <summary>The pixel size the glyph metrics are given for.</summary>
    public float BaseSize { get; }

    /// <summary>Distance from the top of a character cell to the baseline, at the base size.</summary>
    public float Ascent { get; }

    /// <summary>The atlas; none for a font that only measures.</summary>
    public UITexture? Texture { get; }

    /// <summary>The bold face of the same family, used by bold text; without one bold text is thickened.</summary>
    public UIFont? BoldFace { get; set; }

    /// <summary>A face that supplies the characters this one lacks (brackets and signs outside its ranges).</summary>
    public UIFont? FallbackFace { get; set; }

    public bool HasGlyph(int codepoint) => _synthetic || Find(codepoint) is not null;

    /// <summary>The glyph of <paramref name="codepoint"/>, or the font's replacement glyph when it has none.</summary>
    public FontGlyph GetGlyph(int codepoint)
    {
        if (_synthetic) return _fallback with { Codepoint = codepoint };
        return Find(codepoint) ?? _fallback;
    }

    private FontGlyph? Find(int codepoint)
    {
        if (codepoint is >= 0 and < DirectRange) return _direct[codepoint];
        return _others.TryGetValue(codepoint, out var glyph) ? glyph : null;
    }
}
