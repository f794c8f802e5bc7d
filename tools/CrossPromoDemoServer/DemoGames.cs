namespace CrossPromoDemoServer;

/// <summary>The games of the demo; the "offline" queue carries only the first <see cref="OfflineCount"/>.</summary>
public static class DemoGames
{
    public const int OfflineCount = 2;

    /// <summary>Installed on the simulated device by default, so its ads are filtered out.</summary>
    public const string InstalledBundleId = "com.example.coralkeeper";

    public static IReadOnlyList<DemoGame> All { get; } =
    [
        new("skyharbor", "Sky Harbor", "com.example.skyharbor", 0xFF3A8FD9, 0xFFFFFFFF, PictureShape.Circle),
        new("lanternlane", "Lantern Lane", "com.example.lanternlane", 0xFF2B1E4A, 0xFFFFB347, PictureShape.Square),
        new("coralkeeper", "Coral Keeper", InstalledBundleId, 0xFFFF7F66, 0xFF1D4E5F, PictureShape.Diamond),
        new("pebblepilots", "Pebble Pilots", "com.example.pebblepilots", 0xFF4CAF50, 0xFFFFF8E1, PictureShape.Triangle),
    ];

    public static DemoGame? Find(string slug) => All.FirstOrDefault(g => g.Slug == slug);

    public static IReadOnlyList<DemoGame> ForQueue(string? queueName) =>
        queueName == "offline" ? All.Take(OfflineCount).ToList() : All;
}
