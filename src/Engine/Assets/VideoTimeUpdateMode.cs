namespace Engine.Assets;

/// <summary>Which clock moves a <see cref="VideoPlayer"/>.</summary>
public enum VideoTimeUpdateMode
{
    /// <summary>Game time: slowed and paused by the time scale.</summary>
    GameTime,

    /// <summary>Real frame time, whatever the time scale.</summary>
    UnscaledGameTime,
}
