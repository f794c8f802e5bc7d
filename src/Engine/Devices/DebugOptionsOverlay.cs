using Engine.Input;

namespace Engine.Devices;

/// <summary>
/// Shows <see cref="DebugOptions"/> as buttons on a screen canvas above every other one while
/// <see cref="DebugOptions.IsVisible"/>; <see cref="ToggleKey"/> flips it. The canvas is built on first show and
/// rebuilt on the next show after options change; while hidden a frame costs a key check.
/// </summary>
public sealed class DebugOptionsOverlay : IEngineSystem
{
    public const KeyCode ToggleKey = KeyCode.F1;

    /// <summary>Above every canvas the game and the SDK make.</summary>
    public const int SortingOrder = 32000;

    private readonly Action _markChanged;
    private DebugOptionsView? _view;
    private volatile bool _changed = true;

    private DebugOptionsOverlay()
    {
        _markChanged = () => _changed = true;
        DebugOptions.Changed += _markChanged;
    }

    /// <summary>Right after the UI system has read input and routed the pointer, so this frame's F1 counts.</summary>
    public int Order => -999;

    /// <summary>Whether the list is on screen.</summary>
    public bool IsShown => _view is { IsAlive: true, IsShown: true };

    /// <summary>Adds the overlay to the frame loop, once.</summary>
    public static DebugOptionsOverlay Install()
    {
        if (EngineLoop.GetSystem<DebugOptionsOverlay>() is { } installed) return installed;
        var overlay = new DebugOptionsOverlay();
        EngineLoop.AddSystem(overlay);
        return overlay;
    }

    public void OnInput()
    {
        if (Input.Input.GetKeyDown(ToggleKey)) DebugOptions.IsVisible = !DebugOptions.IsVisible;
        if (!DebugOptions.IsVisible)
        {
            if (_view is { IsAlive: true, IsShown: true }) _view.Hide();
            return;
        }

        if (_view is not { IsAlive: true })
        {
            _view = new DebugOptionsView(SortingOrder);
            _changed = true;
        }
        if (_changed)
        {
            // Cleared before reading, so a change from another thread meanwhile rebuilds again next frame.
            _changed = false;
            _view.Rebuild(DebugOptions.Options);
        }
        if (!_view.IsShown) _view.Show();

        var scroll = Input.Input.MouseScrollDelta.Y;
        if (scroll != 0 && _view.Contains(Input.Input.MousePosition))
            _view.ScrollBy(-Math.Sign(scroll) * Math.Max(1, (int)MathF.Round(MathF.Abs(scroll))));
    }

    public void OnRemoved()
    {
        DebugOptions.Changed -= _markChanged;
        DebugOptions.IsVisible = false;
        if (_view is { IsAlive: true }) _view.Destroy();
        _view = null;
    }
}
