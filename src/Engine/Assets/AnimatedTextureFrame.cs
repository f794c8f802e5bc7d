namespace Engine.Assets;

/// <summary>A frame of an <see cref="AnimatedTexture"/>: its texture and how long it shows.</summary>
public readonly record struct AnimatedTextureFrame(Texture2D Texture, int DelayMilliseconds);
