/*
 * Opens its own connection to the X server, walks the direct children of the root window and
 * destroys those whose title matches exactly. The requests are synchronised before the connection
 * closes, so the windows are gone from the server when the count is returned.
 */
using System.Runtime.InteropServices;

namespace Resort.App.Tests.Support;

/// <summary>Another client of the X server, which can destroy a program's window as a window manager or a crash of the desktop would.</summary>
public static class XWindows
{
    private const string XLib = "libX11.so.6";

    /// <summary>Destroys every top-level window called <paramref name="title"/> on <paramref name="display"/>; how many there were.</summary>
    public static int Destroy(string display, string title)
    {
        var connection = XOpenDisplay(display);
        // Xlib returns a null pointer when it cannot connect. The check stands before the try, so
        // the finally block never closes a null connection.
        Assert.True(connection != IntPtr.Zero, $"The display {display} does not answer.");
        try
        {
            var destroyed = 0;
            // Xlib allocates the array of children, which must be released with XFree; it is null
            // when there are none.
            XQueryTree(connection, XDefaultRootWindow(connection), out _, out _, out var children, out var count);
            for (var i = 0; i < count; i++)
            {
                // Window ids are C longs, as wide as a pointer on 64-bit Linux: index 2 is read at
                // byte 16.
                var window = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                // A window without a name gives status 0 or a null pointer and cannot match.
                if (XFetchName(connection, window, out var name) == 0 || name == IntPtr.Zero) continue;
                var matches = Marshal.PtrToStringUTF8(name) == title;
                // The comparison used a managed copy, so the native string can go before either
                // branch.
                XFree(name);
                if (!matches) continue;
                XDestroyWindow(connection, window);
                destroyed++;
            }
            if (children != IntPtr.Zero) XFree(children);
            // Xlib buffers requests; this sends them and waits until the server has handled them.
            // False keeps pending events in the queue.
            XSync(connection, false);
            return destroyed;
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    [DllImport(XLib, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport(XLib)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(XLib)]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(XLib)]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [DllImport(XLib)]
    private static extern int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [DllImport(XLib)]
    private static extern int XDestroyWindow(IntPtr display, nuint window);

    [DllImport(XLib)]
    private static extern int XFree(IntPtr data);

    [DllImport(XLib)]
    private static extern int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);
}
