namespace Engine.Rendering;

/// <summary>
/// How finely a round primitive is divided: full for what covers much of the screen, fewer segments and rings for
/// what covers few pixels, where the facets cannot be seen.
/// </summary>
public enum MeshDetail
{
    Full,
    Reduced,
    Low,
}
