using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Desktop.Window;

namespace WindowTestSupport;

/// <summary>
/// A display for window tests: the session's own when it answers, else a private Xvfb server started for
/// the test run. <see cref="SkipReason"/> says why there is none.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private const int StartAttempts = 3;

    private static readonly Lazy<VirtualDisplay> SharedDisplay = new(OpenShared);

    private Process? _server;
    private readonly string? _previousDisplay;
    private Display? _keepAlive;

    private VirtualDisplay()
    {
        _previousDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        // A session display is used only when it answers; a stale DISPLAY (say, over ssh) gets a private server.
        // The connection stays open throughout: an X server resets when its last client leaves.
        if (!string.IsNullOrEmpty(_previousDisplay))
        {
            _keepAlive = Display.Connect(out _);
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
        // -displayfd lets the server take a free display number itself, so parallel runs never share one; a
        // start that fails (say, on a machine under heavy load) is tried again before the tests skip.
        string? failure = null;
        for (var attempt = 1; attempt <= StartAttempts; attempt++)
        {
            try
            {
                _server = StartServer(xvfb, out var number);
                Name = ":" + number;
                SetDisplay(Name);
                _keepAlive = Display.Connect(out failure);
                if (_keepAlive is not null) return;
            }
            catch (Exception e) when (e is InvalidOperationException or TimeoutException or System.ComponentModel.Win32Exception)
            {
                failure = e.Message;
            }
            Stop();
            _server = null;
            Name = null;
            SetDisplay(_previousDisplay);
        }
        SkipReason = $"No display for window tests: Xvfb could not be started ({failure}).";
    }

    /// <summary>
    /// The display of every window test in this process: opened by the first one that runs, so a run without
    /// window tests starts no server, and stopped when the process ends.
    /// </summary>
    public static VirtualDisplay Shared => SharedDisplay.Value;

    /// <summary>The X display name, e.g. ":99"; null when there is none.</summary>
    public string? Name { get; private set; }

    public string? SkipReason { get; private set; }

    public void Dispose()
    {
        _keepAlive?.Dispose();
        if (_server is null) return;
        SetDisplay(_previousDisplay);
        Stop();
    }

    private static VirtualDisplay OpenShared()
    {
        AppDomain.CurrentDomain.ProcessExit += StopShared;
        return new VirtualDisplay();
    }

    private static void StopShared(object? sender, EventArgs e) => SharedDisplay.Value.Dispose();

    private void Stop()
    {
        if (_server is not null) Stop(_server);
    }

    private static void Stop(Process server)
    {
        try
        {
            // Asked politely first, the server removes its socket and lock file; killed, it leaves them behind.
            if (!server.HasExited && SendSignal(server.Id, SignalTerminate) == 0) server.WaitForExit(5000);
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        server.Dispose();
    }

    private static Process StartServer(string xvfb, out int number)
    {
        var server = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp -noreset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        try
        {
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            // Xvfb writes its display number once it accepts connections.
            var line = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
            if (string.IsNullOrWhiteSpace(line) || !int.TryParse(line.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out number))
                throw new InvalidOperationException("Xvfb did not report a display number.");
            return server;
        }
        catch
        {
            Stop(server);
            throw;
        }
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

    private const int SignalTerminate = 15;

    [DllImport("libc.so.6", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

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
