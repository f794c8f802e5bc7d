namespace Engine.Assets;

/// <summary>Colour layouts of a render target; every one is kept as RGBA, 8 bits a channel.</summary>
public enum RenderTextureFormat
{
    ARGB32,
    Default,
}
