using System.Runtime.InteropServices;

namespace Engine.Desktop.Window;

/// <summary>
/// Tells whether a window can be opened here, before Raylib tries: on Linux it connects to the X display
/// itself, because Raylib crashes the process when it cannot.
/// </summary>
public sealed class Display : IDisposable
{
    private readonly IntPtr _close;
    private IntPtr _connection;

    private Display(IntPtr connection, IntPtr close)
    {
        _connection = connection;
        _close = close;
    }

    /// <summary>Null when a window can be opened, otherwise why not.</summary>
    public static string? WhyUnavailable()
    {
        using var display = Connect(out var reason);
        return reason;
    }

    /// <summary>
    /// Opens a connection to the display, or says why there is none. Keep it open until the window exists: an X
    /// server resets when its last client leaves and refuses connections meanwhile.
    /// </summary>
    public static Display? Connect(out string? whyUnavailable)
    {
        whyUnavailable = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // The native environment is what the windowing library reads; .NET keeps a copy of its own.
        var name = NativeEnvironment("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            whyUnavailable = "No display: DISPLAY is not set. Run under a desktop session, use xvfb-run, or pass --headless.";
            return null;
        }
        // Libraries stay loaded: the windowing library uses them next, and unloading X11 after a connection is unsafe.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            whyUnavailable = "No display: the X11 client library (libX11.so.6) is not installed.";
            return null;
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out _))
        {
            whyUnavailable = "No OpenGL: libGL.so.1 is not installed (Debian: apt-get install libgl1 libgl1-mesa-dri).";
            return null;
        }
        var display = Open(x11);
        if (display is null)
            whyUnavailable = $"No display: cannot connect to the X display \"{name}\". Use xvfb-run, or pass --headless.";
        return display;
    }

    public unsafe void Dispose()
    {
        if (_connection == IntPtr.Zero) return;
        ((delegate* unmanaged<IntPtr, int>)_close)(_connection);
        _connection = IntPtr.Zero;
    }

    private static unsafe Display? Open(IntPtr x11)
    {
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return null;
        var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        return connection == IntPtr.Zero ? null : new Display(connection, close);
    }

    private static unsafe string? NativeEnvironment(string name)
    {
        if ((!NativeLibrary.TryLoad("libc.so.6", out var libc) && !NativeLibrary.TryLoad("libc.so", out libc))
            || !NativeLibrary.TryGetExport(libc, "getenv", out var getenv))
            return Environment.GetEnvironmentVariable(name);
        var utf8 = Marshal.StringToCoTaskMemUTF8(name);
        try
        {
            return Marshal.PtrToStringUTF8(((delegate* unmanaged<IntPtr, IntPtr>)getenv)(utf8));
        }
        finally
        {
            Marshal.FreeCoTaskMem(utf8);
        }
    }
}
