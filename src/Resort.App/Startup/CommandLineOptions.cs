namespace Resort.App.Startup;

/// <summary>What the command line asked for.</summary>
public sealed record CommandLineOptions
{
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Null means the user's data directory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Seed of the run's chance; null takes one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Base address of the cross-promotion server for this run; null keeps the configured one.</summary>
    public Uri? CrossPromoServer { get; init; }

    /// <summary>Where the tester overlay sends the module version report; null keeps the placeholder.</summary>
    public Uri? VersionReportServer { get; init; }

    public bool ShowHelp { get; init; }
}
