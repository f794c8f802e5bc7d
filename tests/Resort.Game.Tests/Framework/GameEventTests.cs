/*
 * Pins down how a GameEvent treats its listeners: the calling order, changes to the list during a
 * raise, the log lines, and how GameEventListener ties its registration to being enabled.
 * Recorders write their names into the shared _calls list, so its order is the order of the calls.
 */
using Engine;
using Resort.Game.Framework.Events;
using Resort.Game.Tests.Support;

namespace Resort.Game.Tests.Framework;

public class GameEventTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The name is added before the action runs, so a listener that unregisters itself in the
    /// action is still recorded for that raise.
    /// </summary>
    private sealed class Recorder(string name, List<string> calls, Action? onRaised = null) : IGameEventListener
    {
        public void OnEventRaised()
        {
            calls.Add(name);
            onRaised?.Invoke();
        }
    }

    [Fact]
    public void Listeners_are_called_last_registered_first_and_only_once_each()
    {
        var channel = new GameEvent("Evt_Test");
        var a = new Recorder("A", _calls);
        channel.RegisterListener(a);
        channel.RegisterListener(new Recorder("B", _calls));
        channel.RegisterListener(new Recorder("C", _calls));
        // Registering A again neither adds a second entry nor moves it: it stays the earliest and
        // so is called last.
        channel.RegisterListener(a);

        channel.Raise();

        Assert.Equal(["C", "B", "A"], _calls);
    }

    [Fact]
    public void A_listener_may_leave_while_called_and_one_added_waits_for_the_next_raise()
    {
        var channel = new GameEvent("Evt_Test");
        var late = new Recorder("Late", _calls);
        // Declared before it is assigned because the lambda captures the variable; by the time of
        // the raise it holds the recorder.
        Recorder? leaver = null;
        channel.RegisterListener(new Recorder("A", _calls));
        leaver = new Recorder("Leaver", _calls, () =>
        {
            channel.UnregisterListener(leaver!);
            channel.RegisterListener(late);
        });
        channel.RegisterListener(leaver);
        channel.RegisterListener(new Recorder("C", _calls));

        channel.Raise();
        // Registered as A, Leaver, C and called backwards. Leaver removes itself and adds Late
        // midway, yet A is neither skipped nor called twice, and Late is not called.
        Assert.Equal(["C", "Leaver", "A"], _calls);

        _calls.Clear();
        channel.Raise();
        // The list is now A, C, Late, so the newcomer goes first.
        Assert.Equal(["Late", "C", "A"], _calls);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_raise_logs_its_line_and_a_second_one_when_asked(bool logRaise, int lines)
    {
        new GameEvent("Evt_Logged", logRaise).Raise();

        Assert.Equal(lines, _game.Logs.Entries.Count);
        // Only the start is compared; whatever follows the line break is left open.
        Assert.StartsWith("[GameEvent] Evt_Logged Raised!\n", _game.Logs.Messages[0]);
        if (logRaise) Assert.Equal("Evt_Logged event raised", _game.Logs.Messages[1]);
    }

    [Fact]
    public void A_listener_component_answers_both_its_channels_only_while_enabled()
    {
        var first = new GameEvent("Evt_First");
        var second = new GameEvent("Evt_Second");
        var responses = 0;
        GameEventListener? listener = null;
        _game.Host.Load(() =>
        {
            listener = new GameObject("Listener").AddComponent<GameEventListener>();
            listener.gameEventTuple.events = [first, second];
            listener.gameEventTuple.response.AddListener(() => responses++);
        });

        first.Raise();
        second.Raise();
        Assert.Equal(2, responses);

        listener!.Enabled = false;
        first.Raise();
        second.Raise();
        Assert.Equal(2, responses);
        // Shows that disabling takes the listener off the channel, rather than leaving it
        // registered and ignoring the calls.
        Assert.Equal(0, first.ListenerCount);
    }
}
