using System.Runtime.InteropServices;
using Engine;
using Engine.App;
using Engine.Desktop.Audio;
using Engine.Desktop.Particles;
using Engine.Desktop.Rendering;
using Engine.Desktop.UI;
using Engine.Desktop.Window;
using Engine.Devices;
using Engine.Logging;
using Engine.Rendering;
using Engine.Storage;
using Engine.Threading;
using Platform.Device;
using Resort.App.Ads;
using Resort.App.CrossPromo;
using Resort.App.TesterGui;
using Resort.Game.Content.Scenes;
using Vantrel.TesterGUI;

namespace Resort.App.Startup;

/// <summary>The program: reads the command line, prepares data and storage, boots the engine and runs the frame loop.</summary>
public static class ResortProgram
{
    public const string Identifier = "com.islandresort.game";
    public const string ProductName = "Island Resort";
    public const int FailureExitCode = 1;

    private const float HeadlessStep = 1f / 60f;

    public static int Run(IReadOnlyList<string> args, TextWriter? output = null, TextWriter? errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            errors.WriteLine(error);
            errors.WriteLine();
            errors.WriteLine(CommandLine.Usage);
            return CommandLine.UsageExitCode;
        }
        if (options.ShowHelp)
        {
            output.WriteLine(CommandLine.Usage);
            return 0;
        }

        string? problem = null;
        var dataDirectory = options.DataDirectory ?? DataDirectories.Default(out problem);
        if (dataDirectory is null)
        {
            errors.WriteLine($"The game has no data directory: {problem}");
            return FailureExitCode;
        }
        return RunOn(options, dataDirectory, errors);
    }

    private static string Unusable(string dataDirectory, Exception e) => $"The data directory \"{dataDirectory}\" cannot be used: {e.Message}";

    private static int RunOn(CommandLineOptions options, string dataDirectory, TextWriter errors)
    {
        try
        {
            EngineLoop.Start(EngineOptions(dataDirectory, options.Headless, options.Seed));
        }
        catch (DataDirectoryInUseException e)
        {
            // The running copy owns the log file: nothing is written there.
            errors.WriteLine(e.Message);
            EngineLoop.Reset();
            return FailureExitCode;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var message = Unusable(dataDirectory, e);
            errors.WriteLine(message);
            Debug.LogErrorToFile(message);
            EngineLoop.Reset();
            return FailureExitCode;
        }

        // Only now: a second copy refused above must not write its short record over the running copy's.
        StartUpProfile.Start(Application.TemporaryCachePath);
        // The load hooks, the SDK's type table and its configuration are looked up on workers while the window opens
        // and the game boots.
        _ = LoadHooks.PrepareDiscoveryFrom(typeof(ResortProgram).Assembly);
        Vantrel.Initialization.CoreBootstrap.PrepareInBackground();
        RaylibBackend? window = null;
        try
        {
            if (!options.Headless)
            {
                try
                {
                    window = RaylibBackend.Open(new WindowOptions { Title = ProductName });
                    ParticleDrawPass.Install();
                    RaylibAudioBackend.Install();
                    DesktopUI.Install();
                }
                catch (DisplayUnavailableException e)
                {
                    errors.WriteLine(e.Message);
                    return FailureExitCode;
                }
            }
            return RunEngine(options, window, errors);
        }
        finally
        {
            DesktopUI.Uninstall();
            window?.Dispose();
            EngineLoop.Reset();
        }
    }

    /// <summary>
    /// How the program starts the engine: headless runs step their own clock, windowed ones follow the wall clock;
    /// chance comes from <paramref name="seed"/>, or from the clock when none is given.
    /// </summary>
    public static EngineOptions EngineOptions(string dataDirectory, bool headless, int? seed = null) => new()
    {
        Seed = seed,
        DataDirectory = dataDirectory,
        Identifier = Identifier,
        ProductName = ProductName,
        IsBatchMode = headless,
        Clock = headless ? new SteppedClock() : null,
    };

    /// <summary>
    /// Installs the simulated device on the started engine, then starts the SDK and the game's first scene, drawing
    /// into <paramref name="window"/> when one is given.
    /// </summary>
    public static void BootGame(RaylibBackend? window, Uri? crossPromoServer = null)
    {
        SimulatedDevice.Install(Application.PersistentDataPath, DeviceDefaults.RemoteConfig());
        SaveFailureNotice.Install();
        LoadHooks.DiscoverFrom(typeof(ResortProgram).Assembly);
        LoadHooks.DiscoverFrom(typeof(Vantrel.Firebase.RemoteConfigFrameHostHandler).Assembly);
        if (window is not null) EngineLoop.AddSystem(new RenderSystem(window));
        DebugOptionsOverlay.Install();
        AdsDebugOptions.Install();
        RevenueDebugOptions.Install();
        TesterGuiDebugOptions.Install();
        TesterGuiOpenButton.Install();
        CrossPromoDebugOptions.Install();
        if (crossPromoServer is not null) CrossPromoServerAddress.ApplyAtStart(crossPromoServer);
        Vantrel.Initialization.CoreBootstrap.Install();
        GameScenes.Start();
    }

    private static int RunEngine(CommandLineOptions options, RaylibBackend? window, TextWriter errors)
    {
        // Ctrl+C or a polite kill ends the loop so that quit hooks run; a second one ends the process at once.
        void QuitOnSignal(PosixSignalContext context)
        {
            if (Application.IsQuitRequested) return;
            context.Cancel = true;
            Application.Quit();
        }

        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        try
        {
            VersionChecker.ServerUrl = options.VersionReportServer ?? new Uri(VersionChecker.DefaultServerUrl);
            BootGame(window, options.CrossPromoServer);
            if (window is null)
                RunHeadless(options.Frames);
            else
                RunWindowed(window, options.Frames, options.ScreenshotPath);
        }
        finally
        {
            EndGame();
        }
        if (window?.ScreenshotError is { } screenshotError)
        {
            errors.WriteLine(screenshotError);
            return FailureExitCode;
        }
        return Application.ExitCode;
    }

    /// <summary>The end of every run: the quit hooks run, then the simulated device lets its files go.</summary>
    public static void EndGame()
    {
        EngineLoop.Shutdown();
        SimulatedDevice.Current?.Dispose();
    }

    /// <summary>Fixed 60 Hz steps: as fast as possible for a set number of frames, paced to the wall clock otherwise.</summary>
    private static void RunHeadless(int? frames)
    {
        var paced = frames is null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var frame = 0; !Application.IsQuitRequested && (frames is null || frame < frames); frame++)
        {
            EngineLoop.Step(HeadlessStep);
            if (!paced) continue;
            var ahead = TimeSpan.FromSeconds((frame + 1) * HeadlessStep) - clock.Elapsed;
            if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
        }
    }

    private static void RunWindowed(RaylibBackend window, int? frames, string? screenshotPath)
    {
        for (var frame = 0; !Application.IsQuitRequested && (frames is null || frame < frames); frame++)
        {
            if (screenshotPath is not null && frame + 1 == frames) window.RequestScreenshot(screenshotPath);
            EngineLoop.Step();
        }
        if (screenshotPath is not null && window.LastScreenshot is null && window.ScreenshotError is null)
        {
            // Closed before the planned frame: capture what the window shows now.
            window.RequestScreenshot(screenshotPath);
            window.RenderFrame();
        }
    }
}
