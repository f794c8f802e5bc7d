using System.Text.Json;
using Engine.Storage;
using Resort.Game.Content;

namespace Resort.Game.Tests.Support;

/// <summary>Writes quest progress into a data directory before the program starts on it, as earlier runs would have left it.</summary>
public static class QuestSaves
{
    public const string CompletedPrefix = "IsQuestCompleted_";

    /// <summary>The IDs of the chain's quests, in order.</summary>
    public static IReadOnlyList<string> Ids()
    {
        using var stream = typeof(GameAssets).Assembly.GetManifestResourceStream("Resort.Game.Data.quests.json")!;
        using var document = JsonDocument.Parse(stream);
        return document.RootElement.GetProperty("quests").EnumerateArray().Select(q => q.GetProperty("ID").GetString()!).ToArray();
    }

    /// <summary>Marks the first <paramref name="count"/> quests of the chain done (all of them without a count).</summary>
    public static void Complete(string dataDirectory, int? count = null)
    {
        using var store = KeyValueStore.Open(dataDirectory);
        foreach (var id in Ids().Take(count ?? int.MaxValue)) store.SetInt(CompletedPrefix + id, 1);
    }
}
