namespace Engine.Rendering;

/// <summary>How a surface looks: base colour and alpha, an optional texture, emission and named float properties.</summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionColorProperty = "_EmissionColor";

    /// <summary>Share of the mesh shown from its bottom up, 0..1; the renderer hides the rest (construction reveals).</summary>
    public const string RevealProperty = "_Reveal";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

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
        foreach (var (key, value) in source._floats) _floats[key] = value;
        foreach (var (key, value) in source._colors) _colors[key] = value;
    }

    public string Name { get; set; }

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

    public float Reveal => GetFloat(RevealProperty, 1f);

    public void SetFloat(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _floats[name] = value;
    }

    public float GetFloat(string name, float defaultValue = 0f) =>
        _floats.TryGetValue(name, out var value) ? value : defaultValue;

    /// <summary>Sets a colour by property name; "_Color" and "_EmissionColor" are the base and emission colours.</summary>
    public void SetColor(string name, Color value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        switch (name)
        {
            case ColorProperty: Color = value; break;
            case EmissionColorProperty: EmissionColor = value; break;
            default: _colors[name] = value; break;
        }
    }

    public Color GetColor(string name) => name switch
    {
        ColorProperty => Color,
        EmissionColorProperty => EmissionColor,
        _ => _colors.TryGetValue(name, out var value) ? value : Color.Black,
    };

    public bool HasProperty(string name) =>
        name is ColorProperty or EmissionColorProperty || _floats.ContainsKey(name) || _colors.ContainsKey(name);

    public override string ToString() => Name;
}
