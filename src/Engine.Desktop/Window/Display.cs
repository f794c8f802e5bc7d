using System.Runtime.InteropServices;

namespace Engine.Desktop.Window;

/// <summary>
/// Tells whether a window can be opened here, before Raylib tries: on Linux it connects to the X display
/// itself, because Raylib crashes the process when it cannot.
/// </summary>
public static class Display
{
    /// <summary>Null when a window can be opened, otherwise why not.</summary>
    public static string? WhyUnavailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // The native environment is what the windowing library reads; .NET keeps a copy of its own.
        var display = NativeEnvironment("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "No display: DISPLAY is not set. Run under a desktop session, use xvfb-run, or pass --headless.";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "No display: the X11 client library (libX11.so.6) is not installed.";
        try
        {
            if (!CanConnect(x11))
                return $"No display: cannot connect to the X display \"{display}\". Use xvfb-run, or pass --headless.";
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return "No OpenGL: libGL.so.1 is not installed (Debian: apt-get install libgl1 libgl1-mesa-dri).";
        NativeLibrary.Free(gl);
        return null;
    }

    public static bool IsAvailable => WhyUnavailable() is null;

    private static unsafe bool CanConnect(IntPtr x11)
    {
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return false;
        var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (connection == IntPtr.Zero) return false;
        ((delegate* unmanaged<IntPtr, int>)close)(connection);
        return true;
    }

    private static unsafe string? NativeEnvironment(string name)
    {
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) && !NativeLibrary.TryLoad("libc.so", out libc))
            return Environment.GetEnvironmentVariable(name);
        try
        {
            if (!NativeLibrary.TryGetExport(libc, "getenv", out var getenv)) return Environment.GetEnvironmentVariable(name);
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
        finally
        {
            NativeLibrary.Free(libc);
        }
    }
}
