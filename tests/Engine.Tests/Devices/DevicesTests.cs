/*
 * Tests the haptics record, the clipboard and the debug options list without a host or a running
 * frame loop. These services are static, so Dispose puts back their state after each test, and a
 * test that adds an event handler or swaps the synchronization context undoes that itself in a
 * finally block. The options test uses the nested CheatOptions to show which methods of a
 * container are picked up.
 */
using Engine.Devices;
using Engine.Logging;
using Engine.Tests.Threading;
using Engine.Threading;

namespace Engine.Tests.Devices;

public sealed class DevicesTests : IDisposable
{
    public void Dispose()
    {
        Haptics.IsSupported = true;
        Haptics.ClearHistory();
        DebugOptions.Clear();
        Clipboard.Text = "";
    }

    [Fact]
    public void HapticsRecordPatternsOnlyWithAVibrator()
    {
        Haptics.ClearHistory();
        Haptics.Play(HapticPattern.Selection);
        Haptics.Play(HapticPattern.HeavyImpact);
        Haptics.IsSupported = false;
        // With no vibrator the call is ignored: it neither joins the history nor becomes the last
        // pattern.
        Haptics.Play(HapticPattern.Failure);

        Assert.Equal([HapticPattern.Selection, HapticPattern.HeavyImpact], Haptics.History);
        Assert.Equal(2, Haptics.PlayCount);
        Assert.Equal(HapticPattern.HeavyImpact, Haptics.LastPattern);
    }

    [Fact]
    public void ClipboardKeepsTextAndAnnouncesChanges()
    {
        var announced = new List<string>();
        Clipboard.Changed += announced.Add;
        try
        {
            Clipboard.Text = "42";
            // Setting the same text again must not raise Changed, so only one announcement is
            // expected.
            Clipboard.Text = "42";
            Assert.Equal("42", Clipboard.Text);
            Assert.Equal(["42"], announced);
        }
        finally
        {
            Clipboard.Changed -= announced.Add;
        }
    }

    [Fact]
    public void DebugOptionsListContainerMethodsByCategoryAndInvokeByName()
    {
        var cheats = new CheatOptions();
        DebugOptions.Add("Reload", () => cheats.Log.Add("reload"), "System");
        DebugOptions.AddContainer(cheats);
        DebugOptions.Add("Crash", () => throw new InvalidOperationException("cheat failed"), "System");

        Assert.Equal(["System", nameof(CheatOptions)], DebugOptions.Categories);
        // Crash was added last but joins Reload, since options are grouped by category.
        // WithArgument is left out because it takes a parameter, and the Log property is not
        // listed either.
        Assert.Equal(["Reload", "Crash", "Add100Wood", "Add1000Money"], DebugOptions.Options.Select(o => o.Name));
        Assert.True(DebugOptions.Invoke("Add100Wood"));
        Assert.False(DebugOptions.Invoke("Missing"));
        using var capture = new LogCapture();
        // The result tells whether the option was found, not whether it succeeded: one that throws
        // still gives true, and its exception goes to the log.
        Assert.True(DebugOptions.Invoke("Crash", "System"));
        Assert.True(capture.Contains(LogType.Exception, "cheat failed"));
        Assert.Equal(["wood"], cheats.Log);
    }

    [Fact]
    public void An_option_invoked_between_frames_runs_on_the_engines_context_and_gives_the_caller_its_own_back()
    {
        var caller = new CountingContext();
        SynchronizationContext? during = null;
        var gate = new TaskCompletionSource();
        // The part before the first await runs inside Invoke, so it sees the context that Invoke
        // has set. An async void method also announces its start to the current context, which is
        // why the caller's count must stay at zero.
        async void Awaiting()
        {
            during = SynchronizationContext.Current;
            await gate.Task;
        }

        DebugOptions.Add("Await", () => Awaiting());
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(caller);
        try
        {
            Assert.True(DebugOptions.Invoke("Await"));
            Assert.Same(caller, SynchronizationContext.Current);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        Assert.Same(MainThread.Context, during);
        Assert.Equal(0, caller.Started);
        // Completes the await so that the method is not left hanging after the test.
        gate.SetResult();
    }

    private sealed class CheatOptions
    {
        public List<string> Log { get; } = [];

        public void Add100Wood() => Log.Add("wood");

        public void Add1000Money() => Log.Add("money");

        public void WithArgument(int amount) => Log.Add($"arg {amount}");
    }
}
