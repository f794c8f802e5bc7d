namespace Resort.Game.Framework.Startup;

/// <summary>What one engine run of the game has done so far.</summary>
internal sealed class RunFlags
{
    public bool IsAppStarted;
    public Action? OnApplicationExit;
}
