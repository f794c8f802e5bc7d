using System.Text.Json;
using Engine.Storage;
using Resort.Game.Content;

namespace Resort.App.Tests.Support;

/// <summary>Writes quest progress into a data directory before the program starts on it, as earlier runs would have left it.</summary>
public static class QuestSaves
{
    /// <summary>Marks the first <paramref name="count"/> quests of the chain done (all of them without a count).</summary>
    public static void Complete(string dataDirectory, int? count = null)
    {
        using var stream = typeof(GameAssets).Assembly.GetManifestResourceStream("Resort.Game.Data.quests.json")!;
        using var document = JsonDocument.Parse(stream);
        var ids = document.RootElement.GetProperty("quests").EnumerateArray().Select(q => q.GetProperty("ID").GetString()!);
        using var store = KeyValueStore.Open(dataDirectory);
        foreach (var id in ids.Take(count ?? int.MaxValue)) store.SetInt("IsQuestCompleted_" + id, 1);
    }
}
