/*
 * Tests the yield instructions that show or hide a window and last until it gets there. Most cases
 * hand over a window object and step it by hand, so no engine or SDK is needed. The key form looks
 * the window up through the UI service, so that test loads the SDK with a configuration naming a
 * service type, and then again without one.
 */
using Engine;
using Vantrel.Tests.Support;
using Vantrel.TestServices;
using Vantrel.UI;

namespace Vantrel.Tests.UI;

public class WindowWaitTests
{
    private const string UIConfig = "{\"servicesFacade\":{\"servicesConfig\":{\"uiModuleType\":\"Vantrel.TestServices.TestUIService\"}}}";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWaitAsksTheWindowAndLastsUntilItArrives(bool show)
    {
        var window = new TestWindow();
        // Only a visible window can be hidden, so the hide case first completes a show, which
        // takes two steps.
        if (!show)
        {
            window.Show();
            Step(window, 2);
        }

        CustomYieldInstruction wait = show ? new WaitForWindowShow(window) : new WaitForWindowHide(window);
        // Nothing else has asked the window to move: creating the wait did it.
        Assert.True(show ? window.IsShowing : window.IsHiding);
        // The transition takes two steps, so the wait holds before the first and after it, and
        // ends with the second.
        Assert.True(wait.KeepWaiting);
        Step(window, 1);
        Assert.True(wait.KeepWaiting);
        Step(window, 1);
        Assert.False(wait.KeepWaiting);
        Assert.Equal(show, window.IsVisible);
    }

    [Fact]
    public void AQueuedWindowIsWaitedForAndNoWindowEndsAtOnce()
    {
        // The window is neither visible nor showing; its place in the show queue is what keeps the
        // wait going.
        Assert.True(new WaitForWindowShow(new QueuedWindow()).KeepWaiting);
        // The cast selects the overload taking a window, as null would also fit the one taking a
        // key.
        Assert.False(new WaitForWindowShow((IWindow?)null).KeepWaiting);
        Assert.False(new WaitForWindowHide((IWindow?)null).KeepWaiting);
    }

    [Fact]
    public void TheKeyFormFindsTheWindowThroughTheUIServiceAndNeedsIt()
    {
        using (new SdkHost(UIConfig))
        {
            Core.Load();
            var window = new TestWindow();
            TestUIService.Windows["dialog"] = window;
            try
            {
                var wait = new WaitForWindowShow("dialog");
                Assert.True(window.IsShowing && wait.KeepWaiting);
                // A key without a window ends at once, like a null window.
                Assert.False(new WaitForWindowHide("missing").KeepWaiting);
            }
            finally
            {
                // The dictionary is static and would carry the window into other tests.
                TestUIService.Windows.Clear();
            }
        }

        // Without the patch no UI service type is configured, so the lookup by key has nothing to
        // ask.
        using (new SdkHost())
        {
            Core.Load();
            // Makes the missing service throw; disposing the host switches back to reporting.
            SdkErrors.Raise();
            Assert.Throws<InvalidOperationException>(() => new WaitForWindowHide("dialog"));
        }
    }

    /// <summary>
    /// Advances the window alone; no engine frame runs.
    /// </summary>
    private static void Step(TestWindow window, int frames)
    {
        for (var i = 0; i < frames; i++)
            window.Step();
    }

    // Held in the show queue behind another window: not showing yet.
    private sealed class QueuedWindow : IWindow
    {
        public bool IsVisible => false;

        public bool IsHidden => true;

        public bool IsShowing => false;

        public bool IsHiding => false;

        public bool IsInShowQueue => true;

        public bool IsInHideQueue => false;

        public void Show()
        {
        }

        public void Hide()
        {
        }
    }
}
