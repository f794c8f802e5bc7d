/*
 * Checks the rules by which services register with ServiceLocator and are looked up, using a small
 * probe service and PauseService. Components are added inside Host.Load, and registration follows
 * from that without an explicit call. The first service of a type wins, and lookups match the
 * exact type only. GetService logs an error on a miss while HasService stays silent.
 */
using Engine;
using Engine.Logging;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Startup;
using Resort.Game.Tests.Support;

namespace Resort.Game.Tests.Framework;

public class ServiceLocatorTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    public interface IProbe;

    public class ProbeBase : Behaviour;

    public sealed class ProbeService : BaseService<ProbeService>, IProbe
    {
        public int Initialized;
        /// <summary>
        /// Shared by OnEnable, Start and Update, so zero means that none of the three has run.
        /// </summary>
        public int Hooks;

        protected override void OnInitialized() => Initialized++;

        protected override void OnEnable() => Hooks++;

        protected override void Start() => Hooks++;

        protected override void Update() => Hooks++;
    }

    [Fact]
    public void A_second_service_of_a_type_logs_one_error_and_removes_only_its_component()
    {
        ProbeService? first = null, second = null;
        _game.Host.Load(() =>
        {
            first = new GameObject("First").AddComponent<ProbeService>();
            second = new GameObject("Second").AddComponent<ProbeService>();
        });
        // A frame has to pass before the first probe's hooks and the removal of the duplicate are
        // checked.
        _game.Step();

        Assert.Same(first, ServiceLocator.GetService<ProbeService>());
        Assert.Equal(1, first!.Initialized);
        Assert.Equal(0, second!.Initialized);
        Assert.Equal(0, second.Hooks);
        Assert.True(first.Hooks > 0);
        Assert.True(second.IsDestroyed);
        // Only the duplicate component goes. Its GameObject stays, since it may carry other
        // components.
        Assert.False(second.GameObject.IsDestroyed);
        var error = Assert.Single(_game.Logs.Entries, e => e.Type == LogType.Error);
        Assert.Equal($"{typeof(ProbeService).FullName} service is already registered!", error.Message);
    }

    [Fact]
    public void Lookups_by_a_base_type_or_an_interface_miss_and_say_so()
    {
        _game.Host.Load(() => new GameObject("Probe").AddComponent<ProbeService>());

        Assert.Null(ServiceLocator.GetService<IProbe>());
        Assert.Null(ServiceLocator.GetService<Behaviour>());
        Assert.Contains($"There is no service of type: {typeof(IProbe).FullName} returning null!", _game.Logs.Messages);
        // One error for each of the two failed lookups.
        Assert.Equal(2, _game.Logs.Count(LogType.Error));
    }

    [Fact]
    public void HasService_answers_without_logging()
    {
        Assert.False(ServiceLocator.HasService<PauseService>());
        _game.Host.Load(() => new GameObject("Pause").AddComponent<PauseService>());

        Assert.True(ServiceLocator.HasService<PauseService>());
        Assert.Empty(_game.Logs.Entries);
    }

    [Fact]
    public void Pause_and_resume_do_not_nest_the_last_call_wins()
    {
        PauseService? pause = null;
        _game.Host.Load(() => pause = new GameObject("Pause").AddComponent<PauseService>());

        // Two pauses followed by one resume: a nesting counter would still hold the game at 0, but
        // the time scale must return to 1.
        pause!.Pause();
        pause.Pause();
        pause.Resume();

        Assert.Equal(1f, Time.TimeScale);
    }
}
