using Vantrel.UI;

namespace Vantrel.TestServices;

/// <summary>A window that shows or hides after a set number of frames stepped by the test, queued first when told to.</summary>
public class TestWindow : IWindow
{
    private int framesLeft;

    public bool IsVisible { get; private set; }

    public bool IsHidden { get; private set; } = true;

    public bool IsShowing { get; private set; }

    public bool IsHiding { get; private set; }

    public bool IsInShowQueue { get; set; }

    public bool IsInHideQueue { get; set; }

    public int TransitionFrames { get; set; } = 2;

    public void Show()
    {
        IsHidden = false;
        IsShowing = true;
        framesLeft = TransitionFrames;
    }

    public void Hide()
    {
        IsVisible = false;
        IsHiding = true;
        framesLeft = TransitionFrames;
    }

    public void Step()
    {
        if (!IsShowing && !IsHiding || --framesLeft > 0)
            return;
        IsVisible = IsShowing;
        IsHidden = IsHiding;
        IsShowing = IsHiding = false;
    }
}
