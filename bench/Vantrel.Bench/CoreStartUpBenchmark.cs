using System.Diagnostics;
using Engine;
using Debug = Engine.Logging.Debug;
using Vantrel.Utility;

namespace Vantrel.Bench;

/// <summary>
/// Main-thread time of the SDK's start-up with the built-in configuration and the simulated device installed, from
/// its load hook to its outcome: the consent, analytics, crash-report and advertising-identifier services, the
/// remote config with its start-up handler's fetch request, the attribution and social SDKs, the ad framework with
/// its type scans, and the revenue business logic with its three trackers included.
/// </summary>
internal static class CoreStartUpBenchmark
{
    private const int Starts = 20;
    private const int WarmUpStarts = 5;
    private const double BarMilliseconds = 50;

    public static bool Run() => WithDataDirectory(dataDirectory =>
    {
        var cold = TimeStart(dataDirectory);
        for (var i = 0; i < WarmUpStarts; i++)
            TimeStart(dataDirectory);
        var times = new double[Starts];
        for (var i = 0; i < Starts; i++)
            times[i] = TimeStart(dataDirectory);
        Array.Sort(times);
        var median = times[Starts / 2];

        using var device = StartRun(dataDirectory);
        Core.Load();
        Console.WriteLine($"Core start-up, built-in configuration, simulated device, {Core.Initializers.Count} services: {string.Join(", ", Core.Initializers.Select(i => i.ServiceType?.Name))}");
        Console.WriteLine($"Core start-up, built-in configuration: first start in the process {cold:F2} ms");
        Console.WriteLine($"Core start-up, built-in configuration: median of {Starts} starts after {WarmUpStarts} warm-up starts {median:F2} ms (must stay under {BarMilliseconds:F0} ms)");
        return Bars.Under("Core start-up, median of later starts", median, BarMilliseconds) & Bars.Holds("Core start-up, the SDK initialised", Core.IsInitialized);
    });

    public const string StraightOption = "--straight";

    /// <summary>
    /// One start in a fresh process, for the whole-process figure: prints its own time and exits. After the
    /// preparation, the start is timed once the workers' preparation has ended, as the program's boot leaves it (the
    /// window and the first scene take longer than the workers); otherwise at once, the workers still running.
    /// </summary>
    public static bool RunFirstStartOnly(bool afterPreparation) => WithDataDirectory(dataDirectory =>
    {
        Console.WriteLine($"Core first start {TimeStart(dataDirectory, afterPreparation):F2} ms");
        return Core.IsInitialized;
    });

    private static bool WithDataDirectory(Func<string, bool> body)
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "vantrel-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The program loads the privacy module through the game; here nothing else would before the type scan.
            _ = typeof(Privacy.ConsentService).Assembly;
            _ = typeof(Advertisements.AdvertisementsService).Assembly;
            _ = typeof(TesterGUI.TesterGUIService).Assembly;
            return body(dataDirectory);
        }
        finally
        {
            Engine.Storage.Prefs.Close();
            EngineLoop.Reset();
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    // A fresh engine run on the same data directory, with the simulated device installed: the SDK in it has not loaded.
    private static Platform.Device.SimulatedDevice StartRun(string dataDirectory)
    {
        Engine.Storage.Prefs.Close();
        EngineLoop.Start(new EngineOptions { DataDirectory = dataDirectory, IsBatchMode = true, Clock = new SteppedClock(), WriteLogFile = false });
        // As the program does once its engine has started: the type table and the configuration are read on workers.
        Initialization.CoreBootstrap.PrepareInBackground();
        Debug.TerminalOutput = false;
        Application.CacheRuntimeValues();
        ThreadUtility.SetMainThreadId();
        Engine.Storage.Prefs.Open(dataDirectory);
        return Platform.Device.SimulatedDevice.Install(dataDirectory);
    }

    // Each start begins as in a new process, but for what the runtime keeps: loaded code and the type table.
    private static double TimeStart(string dataDirectory, bool afterPreparation = false)
    {
        using var device = StartRun(dataDirectory);
        if (afterPreparation && !Initialization.CoreBootstrap.Prepared.Wait(TimeSpan.FromMinutes(1)))
            throw new TimeoutException("The SDK's preparation on workers did not end within a minute.");
        var stopwatch = Stopwatch.StartNew();
        Core.Load();
        stopwatch.Stop();
        if (!Core.IsInitialized)
            throw new InvalidOperationException("The SDK did not start with the built-in configuration.");
        if (Core.GetService<Advertisements.AdvertisementsService>() is not { IsInitialized: true })
            throw new InvalidOperationException("The ad framework did not start with the SDK.");
        if (Core.GetService<Attribution.IAttributionService>() is not { IsInitialized: true } || Core.GetService<Facebook.IFacebookService>() is not { IsInitialized: true })
            throw new InvalidOperationException("The attribution or social SDK service did not start with the SDK.");
        if (Core.RemoteConfigHandler is not Firebase.FirebaseRemoteConfigHandler)
            throw new InvalidOperationException("The remote config's start-up handler did not run.");
        if (Core.GetService<TesterGUI.TesterGUIService>() is not { IsInitialized: true } || Core.GetService<TesterGUI.TesterGUILauncherService>() is not { IsInitialized: true })
            throw new InvalidOperationException("The tester GUI services did not start with the SDK.");
        if (Core.GetService<BusinessLogic.BusinessLogicService>() is not { IsInitialized: true })
            throw new InvalidOperationException("The business logic did not start with the SDK.");
        return stopwatch.Elapsed.TotalMilliseconds;
    }
}
