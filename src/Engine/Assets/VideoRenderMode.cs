namespace Engine.Assets;

/// <summary>Where a <see cref="VideoPlayer"/> puts its picture.</summary>
public enum VideoRenderMode
{
    /// <summary>Into <see cref="VideoPlayer.TargetTexture"/>.</summary>
    RenderTexture,

    /// <summary>Into a texture of the player's own, read through <see cref="VideoPlayer.Texture"/>.</summary>
    ApiOnly,
}
