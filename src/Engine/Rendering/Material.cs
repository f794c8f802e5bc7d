namespace Engine.Rendering;

/// <summary>
/// How a surface looks: base colour and alpha, an optional texture, emission and named float and colour properties.
/// Its <see cref="Shader"/> says which property names the renderer reads.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionColorProperty = "_EmissionColor";

    /// <summary>The lit shader's reveal: share of the mesh shown from its bottom up (construction reveals).</summary>
    public const string RevealProperty = "_Reveal";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private Shader _shader = Shader.Lit;

    public Material() : this(Color.White) { }

    public Material(Color color, string name = "Material")
    {
        Color = color;
        Name = name;
    }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Color = source.Color;
        EmissionColor = source.EmissionColor;
        TextureName = source.TextureName;
        Shader = source.Shader;
        foreach (var (key, value) in source._floats) _floats[key] = value;
        foreach (var (key, value) in source._colors) _colors[key] = value;
    }

    public string Name { get; set; }

    public Shader Shader
    {
        get => _shader;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shader = value;
        }
    }

    public Color Color { get; set; }

    /// <summary>Below 1 the surface is transparent and drawn after the opaque ones, farthest first.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Added to the lit colour regardless of light; black means none.</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    /// <summary>Name of a texture the backend knows; null draws the plain colour.</summary>
    public string? TextureName { get; set; }

    /// <summary>The shader's reveal, 1 (all shown) unless set.</summary>
    public float Reveal => GetFloat(_shader.RevealProperty, 1f);

    public void SetFloat(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _floats[name] = value;
    }

    public float GetFloat(string name, float defaultValue = 0f) =>
        _floats.TryGetValue(name, out var value) ? value : defaultValue;

    /// <summary>Sets a colour by property name; the shader's colour and emission names set the base and emission colours.</summary>
    public void SetColor(string name, Color value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name == _shader.ColorProperty) Color = value;
        else if (name == _shader.EmissionColorProperty) EmissionColor = value;
        else _colors[name] = value;
    }

    public Color GetColor(string name) =>
        name == _shader.ColorProperty ? Color
        : name == _shader.EmissionColorProperty ? EmissionColor
        : _colors.TryGetValue(name, out var value) ? value : Color.Black;

    public bool HasProperty(string name) =>
        name == _shader.ColorProperty || name == _shader.EmissionColorProperty || _floats.ContainsKey(name) || _colors.ContainsKey(name);

    public override string ToString() => Name;
}
