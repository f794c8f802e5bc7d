namespace Vantrel.UI;

/// <summary>A window of the UI service, as routines waiting for it see it.</summary>
public interface IWindow
{
    /// <summary>Fully shown.</summary>
    bool IsVisible { get; }

    /// <summary>Fully hidden.</summary>
    bool IsHidden { get; }

    bool IsShowing { get; }

    bool IsHiding { get; }

    /// <summary>Waiting in the UI service's queue of windows to show.</summary>
    bool IsInShowQueue { get; }

    /// <summary>Waiting in the UI service's queue of windows to hide.</summary>
    bool IsInHideQueue { get; }

    void Show();

    void Hide();
}
