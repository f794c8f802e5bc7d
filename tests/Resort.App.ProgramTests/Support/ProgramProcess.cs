using System.Diagnostics;
using Resort.App.Startup;
using SdkLogCapture;

namespace Resort.App.Tests.Support;

/// <summary>The program run in a child process of its own, so that a crash, a signal or a second copy is real.</summary>
public sealed class ProgramProcess : IDisposable
{
    // A ceiling against a hang, not a measure: a windowed run of a few hundred software-drawn frames took over a
    // minute on a machine loaded to many times its cores.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);

    private readonly Process _process;
    private readonly Task<string> _errors;
    private readonly List<string> _output = [];
    private readonly Lock _outputGate = new();
    private readonly TaskCompletionSource _outputEnded = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private (string Text, TaskCompletionSource Seen)? _awaited;

    private ProgramProcess(IReadOnlyList<string> args, bool obeyFilePermissions = false, string? display = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // The display is this test run's own: xvfb-run -a can hand two parallel runs the same server.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null) start.Environment["DISPLAY"] = display;
        // The program's log holds the SDK's lines at every level, as the tests' own engine log does.
        start.Environment["DOTNET_STARTUP_HOOKS"] = typeof(EveryLevelOutputLoader).Assembly.Location;
        if (obeyFilePermissions && Environment.IsPrivilegedProcess)
        {
            // Root reads and writes any file; without these two capabilities it meets the permissions a user would.
            start.FileName = SetPriv;
            foreach (var arg in (string[])["--bounding-set=-dac_override,-dac_read_search", "--inh-caps=-dac_override,-dac_read_search", "dotnet"])
                start.ArgumentList.Add(arg);
        }
        start.ArgumentList.Add(typeof(ResortProgram).Assembly.Location);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        _process = Process.Start(start)!;
        _errors = _process.StandardError.ReadToEndAsync();
        _ = Task.Run(ReadOutput);
    }

    public string Output
    {
        get { lock (_outputGate) return string.Join('\n', _output); }
    }

    private const string SetPriv = "/usr/bin/setpriv";

    /// <summary>Why a run that must meet file permissions cannot happen here; null when it can.</summary>
    public static string? FilePermissionsSkipReason =>
        !Environment.IsPrivilegedProcess ? null
        : File.Exists(SetPriv) ? null
        : "Running as root without setpriv: file permissions cannot be made to apply to the program.";

    /// <summary>
    /// Runs the program for <paramref name="frames"/> frames and waits for it to end; with
    /// <paramref name="obeyFilePermissions"/> file permissions apply to it even when the tests run as root.
    /// </summary>
    public static (int ExitCode, string Output, string Errors) Run(string dataDirectory, int frames = 10, bool obeyFilePermissions = false) =>
        Finish(new ProgramProcess(Headless(dataDirectory, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)), obeyFilePermissions));

    /// <summary>Runs the program with <paramref name="args"/> on <paramref name="display"/> (none when null) and waits for it to end.</summary>
    public static (int ExitCode, string Output, string Errors) RunWindowed(string? display, string dataDirectory, params string[] args) =>
        Finish(new ProgramProcess([.. args, "--data-dir", dataDirectory, .. CrossPromoServer], display: display));

    /// <summary>Starts the program in a window on <paramref name="display"/>, running until it is told to stop or killed.</summary>
    public static ProgramProcess StartWindowed(string display, string dataDirectory) => new(["--data-dir", dataDirectory, .. CrossPromoServer], display: display);

    /// <summary>Starts the program headless, running until it is told to stop or killed.</summary>
    public static ProgramProcess Start(string dataDirectory) => new(Headless(dataDirectory));

    /// <summary>Asks the program to stop as the system does at shutdown (SIGTERM).</summary>
    public void Terminate() => Assert.Equal(0, Signals.Kill(_process.Id, Signals.Terminate));

    public string Errors => _errors.Result;

    private static string[] Headless(string dataDirectory, params string[] args) => ["--headless", "--data-dir", dataDirectory, .. CrossPromoServer, .. args];

    // The run's house-ad queues come from the test run's demo server, as the ad units' selectors wait for them.
    private static string[] CrossPromoServer => ["--cross-promo-server", SharedDemoServer.Url.ToString()];

    private static (int ExitCode, string Output, string Errors) Finish(ProgramProcess started)
    {
        using var program = started;
        var exitCode = program.WaitForExit();
        return (exitCode, program.Output, program._errors.Result);
    }

    /// <summary>Blocks until the program has written a line containing <paramref name="text"/>.</summary>
    public void WaitForOutput(string text)
    {
        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_outputGate)
        {
            if (_output.Any(line => line.Contains(text, StringComparison.Ordinal))) return;
            _awaited = (text, seen);
        }
        var finished = Task.WaitAny([seen.Task, _outputEnded.Task], Patience);
        Assert.True(finished == 0, $"The program never wrote \"{text}\". Output:\n{Output}\nErrors:\n{(_process.HasExited ? _errors.Result : "")}");
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(Patience))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"The program did not exit within {Patience.TotalSeconds} s. Output:\n{Output}");
        }
        _process.WaitForExit();
        _outputEnded.Task.Wait(Patience);
        return _process.ExitCode;
    }

    /// <summary>Ends the program at once, as a crash or a power cut would: no quit hooks run.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }

    private async Task ReadOutput()
    {
        while (await _process.StandardOutput.ReadLineAsync() is { } line)
        {
            lock (_outputGate)
            {
                _output.Add(line);
                if (_awaited is { } awaited && line.Contains(awaited.Text, StringComparison.Ordinal)) awaited.Seen.TrySetResult();
            }
        }
        _outputEnded.TrySetResult();
    }
}
