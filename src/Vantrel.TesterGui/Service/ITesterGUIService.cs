using Engine.UI;
using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>The tester overlay: showing and hiding it, its visibility notifications and the FPS counter commands.</summary>
public interface ITesterGUIService : ICoreService
{
    /// <summary>Called by the document handler each time the document was shown and has a root element.</summary>
    void AttachToDocument(UIDocument uiDocument);

    void Show();

    /// <summary>Hides the overlay and stores the closed state.</summary>
    void Hide();

    /// <summary>Raised with true once the overlay has become visible, with false after it was hidden.</summary>
    Action<bool>? OnVisibilityChanged { get; set; }

    /// <summary>Raised after every hide, after <see cref="OnVisibilityChanged"/>.</summary>
    Action? Hidden { get; set; }

    bool IsVisible { get; }

    void ShowFPSCounter();

    void HideFPSCounter();

    void PlaceFPSMarker(string? description = null);

    /// <summary>Places the FPS graph; x, y, width and height are fractions of the screen.</summary>
    void SetFPSPosition(Rect normalizedRect);
}
