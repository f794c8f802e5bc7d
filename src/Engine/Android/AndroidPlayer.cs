namespace Engine.Android;

/// <summary>The engine's own Android player class, through which code reaches the running activity.</summary>
public static class AndroidPlayer
{
    public const string ClassName = "com.engine.player.EnginePlayer";

    /// <summary>Static field holding the activity the engine runs in.</summary>
    public const string CurrentActivityField = "currentActivity";
}
