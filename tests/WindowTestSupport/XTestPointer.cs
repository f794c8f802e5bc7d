using System.Runtime.InteropServices;

namespace WindowTestSupport;

/// <summary>
/// Presses and releases the left mouse button through the X server's test extension, so a click reaches the
/// window on the same path as a person's.
/// </summary>
public sealed class XTestPointer : IDisposable
{
    private const string XLib = "libX11.so.6";
    private const string XTestLib = "libXtst.so.6";
    private const uint LeftButton = 1;

    private readonly IntPtr _display;

    private XTestPointer(IntPtr display) => _display = display;

    /// <summary>A connection to the current display; none, with the reason, where the test extension is missing.</summary>
    public static XTestPointer? Open(out string? reason)
    {
        if (!NativeLibrary.TryLoad(XTestLib, out _))
        {
            reason = "No X test extension library for clicks (apt-get install libxtst6).";
            return null;
        }
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            reason = "The display does not answer.";
            return null;
        }
        if (!XTestQueryExtension(display, out _, out _, out _, out _))
        {
            XCloseDisplay(display);
            reason = "The display has no XTEST extension.";
            return null;
        }
        reason = null;
        return new XTestPointer(display);
    }

    public void Press() => Send(isPress: true);

    public void Release() => Send(isPress: false);

    public void Dispose() => XCloseDisplay(_display);

    // The round trip returns once the server has taken the event, so the window can read it on its next poll.
    private void Send(bool isPress)
    {
        XTestFakeButtonEvent(_display, LeftButton, isPress, 0);
        XSync(_display, false);
    }

    [DllImport(XLib)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(XLib)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(XLib)]
    private static extern int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [DllImport(XTestLib)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [DllImport(XTestLib)]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool isPress, nuint delay);
}
