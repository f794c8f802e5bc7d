/*
 * Reads a numeric platform id from a text resource on first use and caches it in a static field
 * shared by all callers. Negative values mean that no id is known, which makes Current load the
 * resource again; zero and above are kept until an explicit reload. Names are looked up by using
 * the id as an array index.
 */
using System.Globalization;
using Engine.App;

namespace Vantrel.Utility;

/// <summary>The build platform, read from the text resource "Core/BuildDefines/platformInfo".</summary>
public static class Platform
{
    public const string PlatformInfoResource = "Core/BuildDefines/platformInfo";

    public const int MissingPlatformFile = -2;
    public const int Unknown = 0;
    public const int iOS = 1;
    public const int tvOS = 2;
    public const int Android = 3;
    public const int Amazon = 4;
    public const int Windows = 5;
    /// <summary>
    /// Shares the value 5 with Windows, so the two cannot be told apart, and GetPlatformName gives
    /// "WSAPlayer" for both.
    /// </summary>
    public const int WSAPlayer = 5;
    public const int macOS = 7;
    public const int WindowsStandalone = 8;
    public const int Linux = 9;
    public const int WebGL = 10;
    public const int SamsungTV = 11;
    public const int Switch = 12;
    public const int DedicatedServer = 13;
    public const int PS4 = 14;
    public const int PS5 = 15;
    public const int XboxOne = 16;
    public const int XboxSeries = 17;

    private const int NotRead = -1;

    /// <summary>
    /// The position is the id, so the order must match the constants; the second "Unknown" fills 6,
    /// which no constant uses.
    /// </summary>
    private static readonly string[] Names =
    [
        "Unknown", "iOS", "tvOS", "Android", "Amazon", "WSAPlayer", "Unknown", "macOS", "WindowsStandalone", "Linux", "WebGL",
        "SamsungTV", "Nintendo Switch", "Dedicated Server", "PS4", "PS5", "XboxOne", "XboxSeries",
    ];

    private static int current = NotRead;

    /// <summary>Raised with the new id when a read gives another platform than before.</summary>
    public static event Action<int>? platformChanged;

    public static IReadOnlyList<int> AllPlatforms { get; } = [iOS, tvOS, Amazon, Android, Windows, macOS, WindowsStandalone, Linux, WebGL, SamsungTV, Switch, DedicatedServer, PS4, PS5, XboxOne, XboxSeries];

    /// <summary>The platform id; read again while the last read found nothing.</summary>
    public static int Current
    {
        get
        {
            if (current < 0)
                ReloadCurrentPlatformFile();
            return current;
        }
    }

    public static string CurrentPlatformName => GetPlatformName(Current);

    /// <summary>
    /// The upper bound is the last index of Names, so a new highest id needs both a new entry there
    /// and a new bound here.
    /// </summary>
    public static string GetPlatformName(int id) => id is >= 1 and <= XboxSeries ? Names[id] : "Unknown";

    public static void ReloadCurrentPlatformFile()
    {
        var text = Resources.Load<string>(PlatformInfoResource);
        // The text "7" with spaces or a line break around it gives 7, macOS. Text that is not a
        // number gives 0, which is not negative, so Current does not read again.
        var read = text is null ? MissingPlatformFile
            : int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : Unknown;
        var previous = current;
        // Stored before the event, so handlers see the new value. The first read also raises it,
        // since -1 differs from any id; a second miss in a row does not.
        current = read;
        if (previous != read)
            platformChanged?.Invoke(read);
    }

    /// <summary>Forgets the platform read so far. For tests.</summary>
    internal static void Reset() => current = NotRead;
}
