using Engine;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;

namespace Resort.Game.Framework.Startup;

/// <summary>Counts application starts, knows the player's day and tells the savable values when the application quits.</summary>
public sealed class GameService : BaseService<GameService>
{
    public static event Action? OnApplicationExit
    {
        add => EngineContext.Current.Local<RunFlags>().OnApplicationExit += value;
        remove => EngineContext.Current.Local<RunFlags>().OnApplicationExit -= value;
    }

    public readonly Saveable<int> SessionCount = new("SessionCount", 0);
    public readonly Saveable<long> FirstLoginTime = new("FirstLoginTime", 0L);

    /// <summary>The clock the day count reads; tests move it.</summary>
    internal Func<DateTime> UtcNow = () => Time.UtcNow;

    protected override void OnInitialized()
    {
        Time.TargetFrameRate = 60;
        SessionCount.Value++;
    }

    /// <summary>Day 1 on the first session; afterwards whole days since the first login, plus one.</summary>
    public int GetPlayerDay()
    {
        var now = UtcNow();
        // A later session that never stored a first login (no call during the first session) starts counting now,
        // instead of counting from the year 1.
        if (SessionCount.Value == 1 || FirstLoginTime.Value == 0L)
        {
            FirstLoginTime.Value = now.ToBinary();
            return 1;
        }
        var elapsed = now - DateTime.FromBinary(FirstLoginTime.Value);
        return (int)MathF.Floor((float)elapsed.TotalDays) + 1;
    }

    protected override void OnApplicationQuit() => EngineContext.Current.Local<RunFlags>().OnApplicationExit?.Invoke();
}
