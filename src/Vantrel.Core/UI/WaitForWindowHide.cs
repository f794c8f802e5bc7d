using Engine;

namespace Vantrel.UI;

/// <summary>Asks a window to hide and waits, in a routine, while it is on its way to being hidden.</summary>
public sealed class WaitForWindowHide : CustomYieldInstruction
{
    private readonly IWindow? window;

    public WaitForWindowHide(IWindow? wnd)
    {
        window = wnd;
        window?.Hide();
    }

    /// <summary>The window the UI service holds under the key.</summary>
    public WaitForWindowHide(string windowKey)
        : this(WaitForWindowShow.FindWindow(windowKey))
    {
    }

    public override bool KeepWaiting => window is not null && !window.IsHidden && (window.IsHiding || window.IsInHideQueue);
}
