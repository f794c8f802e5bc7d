/*
 * Checks when items made with schedule.Execute run: their timing, how they stop, what their
 * element's panel has to do with it, and what an exception does. Items run as Host.Step advances
 * frames, never at the call that schedules them, so each test schedules, steps a known number of
 * frames and compares counts.
 */
using Engine.UIToolkit;

namespace Engine.Tests.UIToolkit;

public sealed class SchedulerTests
{
    [Fact]
    public void FirstRunIsAtTheNextPassThenEveryIntervalOfUnscaledTime()
    {
        using var ui = new ToolkitFixture();
        var runs = new List<int>();
        var start = Time.FrameCount;
        var item = ui.Root.schedule.Execute(() => runs.Add(Time.FrameCount - start)).Every(100);
        Assert.Empty(runs);
        Assert.True(item.isActive);
        Time.TimeScale = 0;
        // 100 ms is five frames of 0.02 s, so runs fall on frames 1, 6, 11, 16 and 21, and the
        // next would be 26. TimeScale is 0, so scaled time would never reach the second run.
        ui.Host.Step(25, 0.02f);
        Assert.Equal([1, 6, 11, 16, 21], runs);
    }

    [Fact]
    public void UntilStopsItAndAOneShotRunsOnce()
    {
        using var ui = new ToolkitFixture();
        var count = 0;
        var once = 0;
        var repeating = ui.Root.schedule.Execute(() => count++).Every(0).Until(() => count >= 3);
        var single = ui.Root.schedule.Execute(() => once++);
        ui.Host.Step(10);
        Assert.Equal(3, count);
        Assert.Equal(1, once);
        Assert.False(repeating.isActive);
        Assert.False(single.isActive);
    }

    [Fact]
    public void ItemsRunOnlyWhileTheirElementIsInAShownPanel()
    {
        using var ui = new ToolkitFixture();
        var child = new VisualElement();
        var count = 0;
        // The child has no panel yet, so its item waits.
        child.schedule.Execute(() => count++).Every(0);
        ui.Host.Step(3);
        Assert.Equal(0, count);

        ui.Root.Add(child);
        ui.Host.Step(3);
        Assert.Equal(3, count);

        child.RemoveFromHierarchy();
        ui.Host.Step(3);
        Assert.Equal(3, count);

        var onRoot = 0;
        ui.Root.schedule.Execute(() => onRoot++).Every(0);
        ui.Document.Enabled = false;
        ui.Host.Step(3);
        ui.Document.Enabled = true;
        ui.Host.Step(3);
        // The item does not run while the document is disabled, nor after it is enabled again.
        Assert.Equal(0, onRoot);
    }

    [Fact]
    public void AThrowingItemIsLoggedAndKeepsRunning()
    {
        using var ui = new ToolkitFixture();
        var count = 0;
        ui.Root.schedule.Execute(() =>
        {
            count++;
            throw new InvalidOperationException("tick broke");
        }).Every(0);
        ui.Host.Step(3);
        Assert.Equal(3, count);
        Assert.Equal(3, ui.Host.Logs.Entries.Count(e => e.Message.Contains("tick broke")));
    }
}
