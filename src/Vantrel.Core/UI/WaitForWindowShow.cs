using Engine;

namespace Vantrel.UI;

/// <summary>Asks a window to show and waits, in a routine, while it is on its way to being shown.</summary>
public sealed class WaitForWindowShow : CustomYieldInstruction
{
    private readonly IWindow? window;

    public WaitForWindowShow(IWindow? wnd)
    {
        window = wnd;
        window?.Show();
    }

    /// <summary>The window the UI service holds under the key.</summary>
    public WaitForWindowShow(string windowKey)
        : this(FindWindow(windowKey))
    {
    }

    public override bool KeepWaiting => window is not null && !window.IsVisible && (window.IsShowing || window.IsInShowQueue);

    internal static IWindow? FindWindow(string windowKey)
    {
        var ui = Core.UI;
        if (ui is null)
        {
            Exceptions.Throw(new InvalidOperationException($"Window '{windowKey}' can only be found through the UI service, which is not set."));
            return null;
        }

        return ui.GetWindow(windowKey);
    }
}
