namespace Engine;

/// <summary>What one start of the engine needs to know: where its data lives, who it is, and which clock it runs on.</summary>
public sealed record EngineOptions
{
    /// <summary>Holds saves, logs and caches; created when missing.</summary>
    public required string DataDirectory { get; init; }

    public string? Identifier { get; init; }

    public string? ProductName { get; init; }

    /// <summary>No window: the app runs headless.</summary>
    public bool IsBatchMode { get; init; }

    /// <summary>The frame clock; a real clock when none is given.</summary>
    public IClock? Clock { get; init; }

    /// <summary>The wall time a run on a clock other than the real one starts at; the system's time when not given.</summary>
    public DateTime? WallClockStart { get; init; }

    /// <summary>Seed of the one source of chance; taken from the clock when not given.</summary>
    public int? Seed { get; init; }

    /// <summary>Whether the console also writes the log file in the data directory.</summary>
    public bool WriteLogFile { get; init; } = true;

    /// <summary>
    /// Takes the data directory's single-instance lock before anything is written there, so a second start on the
    /// same directory fails with <see cref="Storage.DataDirectoryInUseException"/>; a reset releases it as a killed process would.
    /// </summary>
    public bool LockDataDirectory { get; init; } = true;

    /// <summary>Opens the key-value store during the start, so a store that cannot be opened fails it; otherwise it opens on first use.</summary>
    public bool OpenStoreAtStart { get; init; } = true;
}
