namespace Engine.App;

/// <summary>The display the game draws to; the backend keeps it current.</summary>
public static class Screen
{
    /// <summary>Sleep timeout value that keeps the screen on.</summary>
    public const int NeverSleep = -1;

    /// <summary>Sleep timeout value that leaves it to the device's setting.</summary>
    public const int SystemSetting = -2;

    private static ScreenState State => EngineContext.Current.Screen;

    public static int Width => State.Width;
    public static int Height => State.Height;

    public static float Dpi
    {
        get => State.Dpi;
        set => State.Dpi = value;
    }

    public static ScreenOrientation Orientation
    {
        get => State.Orientation;
        set => State.Orientation = value;
    }

    /// <summary>Seconds of no input before the device may dim the screen, or <see cref="NeverSleep"/> / <see cref="SystemSetting"/>.</summary>
    public static int SleepTimeout
    {
        get => State.SleepTimeout;
        set => State.SleepTimeout = value;
    }

    /// <summary>The part of the screen clear of notches and system bars; the whole screen unless set.</summary>
    public static ScreenRect SafeArea
    {
        get => State.SafeArea ?? new ScreenRect(0, 0, Width, Height);
        set => State.SafeArea = value;
    }

    public static event Action? Resized
    {
        add => State.Resized += value;
        remove => State.Resized -= value;
    }

    public static void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var state = State;
        if (width == state.Width && height == state.Height) return;
        state.Width = width;
        state.Height = height;
        // Screen canvases take their size from the screen, so a resize mid-frame must reach them at once.
        UI.UILayout.Invalidate();
        state.Resized?.Invoke();
    }

    public static void ClearSafeArea() => State.SafeArea = null;
}
