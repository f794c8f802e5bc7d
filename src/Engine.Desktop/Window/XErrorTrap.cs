using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Desktop.Window;

/// <summary>
/// Takes the X errors the window library leaves to Xlib's default handler, which prints them and ends the process
/// on the spot. A window destroyed from outside fails every later drawing call that way: trapped, the failure
/// ends the run through its quit hooks instead.
/// </summary>
internal static class XErrorTrap
{
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;
    private const int ErrorCodeOffset = 32;
    private const int RequestCodeOffset = 33;
    private const int MinorCodeOffset = 34;

    private static readonly ConcurrentQueue<string> Errors = new();
    private static int _windowLost;

    /// <summary>Whether an X error said that the window is gone.</summary>
    public static bool IsWindowLost => Volatile.Read(ref _windowLost) == 1;

    /// <summary>Installs the handler for the whole process; a no-op where there is no X11 library.</summary>
    public static unsafe void Install()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr>)setHandler)(&OnError);
    }

    /// <summary>The errors trapped since the last call, as lines for the log.</summary>
    public static IEnumerable<string> Drain()
    {
        while (Errors.TryDequeue(out var line)) yield return line;
    }

    // Runs inside an Xlib call: it must not call Xlib, and it must not throw.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe int OnError(IntPtr display, IntPtr errorEvent)
    {
        var bytes = (byte*)errorEvent;
        var code = bytes[ErrorCodeOffset];
        var lost = code is BadWindow or BadDrawable;
        if (lost && Interlocked.Exchange(ref _windowLost, 1) == 1) return 0;
        Errors.Enqueue($"X error {code} on request {bytes[RequestCodeOffset]}.{bytes[MinorCodeOffset]}" + (lost ? ": the window is gone." : "."));
        return 0;
    }
}
