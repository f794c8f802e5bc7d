using Engine;
using Resort.Game.Framework.Services;

namespace Resort.Game.Framework.Startup;

/// <summary>Stops and restarts game time. The calls do not nest: the last one wins.</summary>
public sealed class PauseService : BaseService<PauseService>
{
    public void Pause() => Time.TimeScale = 0f;

    public void Resume() => Time.TimeScale = 1f;
}
