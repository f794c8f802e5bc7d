using System.Numerics;

namespace Engine.UI;

/// <summary>A text label with rich tags (colour, bold, size, inline sprites), parsed once per change of its value.</summary>
public sealed class Text : Graphic
{
    private readonly List<TextRun> _runs = new();
    private string _value = "";
    private string _plainText = "";
    private bool _parsed;
    private float _fontSize = 36f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _bold;
    private bool _wordWrap = true;
    private bool _richText = true;
    private float _lineSpacing = 1f;
    private float _outlineWidth;
    private Color _outlineColor = Color.Black;
    private UIFont? _font;
    private UIFont? _builtFont;
    private bool _builtWithSprites;
    private int _builtAtlasVersion;
    private int _layoutVersion;
    private int _measuredVersion = -1;
    private float _measuredWidth;
    private UIFont? _measuredFont;
    private int _measuredAtlasVersion;
    private Vector2 _measured;

    /// <summary>Labels let the pointer through unless <see cref="Graphic.RaycastTarget"/> is set: a button takes it through its image.</summary>
    public Text() => RaycastTarget = false;

    /// <summary>The text as written, tags included.</summary>
    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (value == _value) return;
            _value = value;
            Reparse();
        }
    }

    public float FontSize
    {
        get => _fontSize;
        // A size that is not a number would leave every glyph without a position; it is ignored.
        set { if (_fontSize != value && float.IsFinite(value)) { _fontSize = Math.Max(0f, value); Reparse(); } }
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set { _alignment = value; SetMeshDirty(); }
    }

    public bool Bold
    {
        get => _bold;
        set { _bold = value; LayoutChanged(); }
    }

    public bool WordWrap
    {
        get => _wordWrap;
        set { _wordWrap = value; LayoutChanged(); }
    }

    /// <summary>Off shows tags as plain characters.</summary>
    public bool RichText
    {
        get => _richText;
        set { _richText = value; Reparse(); }
    }

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set { _lineSpacing = value; LayoutChanged(); }
    }

    /// <summary>Thickness of a contour drawn around the glyphs, in canvas units; 0 draws none.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set { _outlineWidth = Math.Max(0f, value); SetMeshDirty(); }
    }

    /// <summary>Colour of the contour; the element's alpha fades it too.</summary>
    public Color OutlineColor
    {
        get => _outlineColor;
        set { _outlineColor = value; SetMeshDirty(); }
    }

    /// <summary>The font; none uses <see cref="UIFont.Default"/>.</summary>
    public UIFont Font
    {
        get => _font ?? UIFont.Default;
        set { _font = value; LayoutChanged(); }
    }

    /// <summary>The text without its tags.</summary>
    public string PlainText
    {
        get { EnsureParsed(); return _plainText; }
    }

    /// <summary>The styled runs, in order.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get { EnsureParsed(); return _runs; }
    }

    /// <summary>The width of the longest line, unwrapped.</summary>
    public float PreferredWidth => Measure().X;

    /// <summary>The height of all lines, wrapped at the current width.</summary>
    public float PreferredHeight => Measure().Y;

    protected override bool ContentChanged() =>
        Font != _builtFont || (_builtWithSprites && SpriteAtlas.Version != _builtAtlasVersion);

    protected override void PopulateMesh(UIMesh mesh, Rect rect)
    {
        EnsureParsed();
        _builtFont = Font;
        _builtAtlasVersion = SpriteAtlas.Version;
        _builtWithSprites = HasSpriteRuns();
        TextLayout.Build(_plainText, _runs, Settings(), rect, mesh);
    }

    /// <summary>Layout groups ask every frame; the answer is kept until the text, its style, font or width change.</summary>
    private Vector2 Measure()
    {
        EnsureParsed();
        var width = RectTransform.Rect.Width;
        var font = Font;
        if (_measuredVersion == _layoutVersion && _measuredWidth == width && _measuredFont == font
            && _measuredAtlasVersion == SpriteAtlas.Version) return _measured;
        _measured = TextLayout.Measure(_plainText, _runs, Settings(), width);
        _measuredVersion = _layoutVersion;
        _measuredWidth = width;
        _measuredFont = font;
        _measuredAtlasVersion = SpriteAtlas.Version;
        return _measured;
    }

    // An inline sprite registered, replaced or removed later changes what the text draws.
    private bool HasSpriteRuns()
    {
        for (var i = 0; i < _runs.Count; i++)
            if (_runs[i].IsSprite) return true;
        return false;
    }

    private TextLayout.Settings Settings() =>
        new(Font, _fontSize, _bold, _alignment, _wordWrap, _lineSpacing, _outlineWidth, _outlineColor);

    private void Reparse()
    {
        _parsed = false;
        LayoutChanged();
    }

    private void LayoutChanged()
    {
        _layoutVersion++;
        SetMeshDirty();
    }

    private void EnsureParsed()
    {
        if (_parsed) return;
        _parsed = true;
        if (_richText)
        {
            _plainText = RichTextParser.Parse(_value, _fontSize, _runs);
        }
        else
        {
            _plainText = _value;
            _runs.Clear();
            if (_value.Length > 0) _runs.Add(new TextRun(0, _value.Length, null, null, false));
        }
    }
}
