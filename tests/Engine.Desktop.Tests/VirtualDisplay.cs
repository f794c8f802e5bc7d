using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Desktop.Tests;

/// <summary>
/// A display for window tests: the session's own when it answers, else a private Xvfb server started for
/// the test run. <see cref="SkipReason"/> says why there is none.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;
    private readonly string? _previousDisplay;
    private readonly Window.Display? _keepAlive;

    public VirtualDisplay()
    {
        _previousDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        // A session display is used only when it answers; a stale DISPLAY (say, over ssh) gets a private server.
        // The connection stays open throughout: an X server resets when its last client leaves.
        if (!string.IsNullOrEmpty(_previousDisplay))
        {
            _keepAlive = Window.Display.Connect(out _);
            if (_keepAlive is not null)
            {
                Name = _previousDisplay;
                return;
            }
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            SkipReason = "No display for window tests: DISPLAY is unset or does not answer, and Xvfb is not installed (apt-get install xvfb xauth).";
            return;
        }
        try
        {
            _server = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp -noreset")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            _server.ErrorDataReceived += (_, _) => { };
            _server.BeginErrorReadLine();
            // Xvfb writes its display number once it accepts connections.
            var line = _server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
            if (string.IsNullOrWhiteSpace(line) || !int.TryParse(line.Trim(), out var number))
                throw new InvalidOperationException("Xvfb did not report a display number.");
            Name = ":" + number;
            SetDisplay(Name);
            _keepAlive = Window.Display.Connect(out _);
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or System.ComponentModel.Win32Exception)
        {
            SkipReason = $"No display for window tests: Xvfb could not be started ({e.Message}).";
            Stop();
        }
    }

    /// <summary>The X display name, e.g. ":99"; null when there is none.</summary>
    public string? Name { get; }

    public string? SkipReason { get; }

    public void Dispose()
    {
        _keepAlive?.Dispose();
        if (_server is null) return;
        SetDisplay(_previousDisplay);
        Stop();
    }

    private void Stop()
    {
        if (_server is null) return;
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _server.Dispose();
    }

    /// <summary>Sets DISPLAY for child processes and for native code in this one, which reads the C environment.</summary>
    private static void SetDisplay(string? name)
    {
        Environment.SetEnvironmentVariable("DISPLAY", name);
        if (name is null) UnsetEnv("DISPLAY");
        else SetEnv("DISPLAY", name, 1);
    }

    [DllImport("libc.so.6", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc.so.6", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    private static string? FindOnPath(string program)
    {
        foreach (var directory in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (directory.Length == 0) continue;
            var candidate = Path.Combine(directory, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
