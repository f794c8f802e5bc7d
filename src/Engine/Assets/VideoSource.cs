namespace Engine.Assets;

/// <summary>Where a <see cref="VideoPlayer"/> takes its clip from.</summary>
public enum VideoSource
{
    VideoClip,
    Url,
}
