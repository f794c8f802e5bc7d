namespace Engine.Rendering;

/// <summary>
/// The names under which the scene shader takes a material's inputs. The renderer reads a material's base colour,
/// emission and reveal through its shader's names; properties of other names stay on the material, unused.
/// </summary>
public sealed class Shader
{
    public Shader(string name, string colorProperty = Material.ColorProperty, string emissionColorProperty = Material.EmissionColorProperty,
        string revealProperty = Material.RevealProperty)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(colorProperty);
        ArgumentException.ThrowIfNullOrEmpty(emissionColorProperty);
        ArgumentException.ThrowIfNullOrEmpty(revealProperty);
        Name = name;
        ColorProperty = colorProperty;
        EmissionColorProperty = emissionColorProperty;
        RevealProperty = revealProperty;
    }

    /// <summary>The plain lit surface: "_Color", "_EmissionColor" and "_Reveal".</summary>
    public static Shader Lit { get; } = new("Lit");

    public string Name { get; }

    public string ColorProperty { get; }

    public string EmissionColorProperty { get; }

    /// <summary>Share of the mesh shown from its bottom up, 0..1; the renderer hides the rest.</summary>
    public string RevealProperty { get; }

    public bool Knows(string property) => property == ColorProperty || property == EmissionColorProperty || property == RevealProperty;

    public override string ToString() => Name;
}
