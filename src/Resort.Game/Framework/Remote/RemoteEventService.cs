using System.Globalization;

namespace Resort.Game.Framework.Remote;

/// <summary>
/// The game's analytics events. They go to the SDK's analytics service once it is initialised; the game does not
/// reach that service yet, so like every event raised before it is ready, each one is dropped unsent and unlogged.
/// </summary>
public static class RemoteEventService
{
    public const string QuestCompleteEvent = "quest_complete";

    public static void SendQuestCompleteEvent(int questIndex, string questName, bool isFtue, int playerLevel, bool onTime, int dayCount, int sessionCount, int currentBalance) =>
        SendEvent(QuestCompleteEvent, QuestCompleteParameters(questIndex, questName, isFtue, playerLevel, onTime, dayCount, sessionCount, currentBalance));

    public static void SendEvent(string name, IReadOnlyDictionary<string, object?> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
    }

    /// <summary>The parameters of "quest_complete", in the order analytics receives them.</summary>
    public static IReadOnlyDictionary<string, object?> QuestCompleteParameters(int questIndex, string questName, bool isFtue, int playerLevel, bool onTime, int dayCount, int sessionCount, int currentBalance) =>
        new OrderedDictionary<string, object?>
        {
            ["id"] = string.Create(CultureInfo.InvariantCulture, $"Quest-{questIndex}"),
            ["name"] = questName,
            ["isFtue"] = isFtue.ToString(),
            ["playerLevel"] = playerLevel,
            ["onTime"] = onTime.ToString(),
            ["nthDay"] = dayCount,
            ["nthSession"] = sessionCount,
            ["money"] = currentBalance,
        };
}
