namespace Vantrel.TestServices;

/// <summary>The order in which the test services started and stopped, and the instances made.</summary>
public static class StartLog
{
    private static readonly List<string> Entries = [];

    public static IReadOnlyList<string> Started => Entries;

    public static List<ICoreServiceBase> Instances { get; } = [];

    public static void Clear()
    {
        Entries.Clear();
        Instances.Clear();
    }

    public static void Add(string entry) => Entries.Add(entry);
}
