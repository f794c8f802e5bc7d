/*
 * Builds analytics events and passes them to the SDK's Firebase service, writing each one sent to
 * the debug log. SendQuestCompleteEvent has QuestCompleteParameters build an ordered set of values
 * and hands it to SendEvent, which takes any name and parameters. The class keeps no state, so the
 * service is looked up again at each send.
 */
using System.Globalization;
using System.Text;
using Engine.Logging;
using Vantrel;
using Vantrel.Firebase;

namespace Resort.Game.Framework.Remote;

/// <summary>The game's analytics events, sent through the SDK's analytics service; dropped while it is not initialised.</summary>
public static class RemoteEventService
{
    public const string QuestCompleteEvent = "quest_complete";

    /// <summary>
    /// Index 4 is sent as the text "Quest-4" and the flags as "True" or "False", while level, day,
    /// session and balance stay integers.
    /// </summary>
    public static void SendQuestCompleteEvent(int questIndex, string questName, bool isFtue, int playerLevel, bool onTime, int dayCount, int sessionCount, int currentBalance) =>
        SendEvent(QuestCompleteEvent, QuestCompleteParameters(questIndex, questName, isFtue, playerLevel, onTime, dayCount, sessionCount, currentBalance));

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

    public static void SendEvent(string name, IReadOnlyDictionary<string, object?> parameters)
    {
        // The pattern also fails on a null service; nothing is queued for later.
        if (Core.GetService<IFirebaseService>() is not { IsInitialized: true } analytics) return;
        var text = new StringBuilder();
        // This text serves only the log, where a null value prints as empty; analytics receives
        // the original objects.
        foreach (var (key, value) in parameters)
            text.Append('[').Append(key).Append(", ").Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append(']');
        Debug.Log("<color=green>[REMOTE_EVENT] " + name + ": " + text + "</color>");
        analytics.LogEvent(name, parameters);
    }
}
