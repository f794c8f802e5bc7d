namespace Engine.Assets;

/// <summary>Where a <see cref="VideoPlayer"/> would send its sound. The stand-in player has none to send.</summary>
public enum VideoAudioOutputMode
{
    None,
    Direct,
}
