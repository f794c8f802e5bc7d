namespace Engine.Desktop.Window;

/// <summary>Tells whether a window could be opened here without touching the native library.</summary>
public static class Display
{
    /// <summary>Null when a display looks reachable, otherwise why not.</summary>
    public static string? WhyUnavailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "No display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run under a desktop session, "
               + "use xvfb-run, or pass --headless.";
    }

    public static bool IsAvailable => WhyUnavailable() is null;
}
