/*
 * Adds a duration and progress format, with defaults for rows naming neither.
 */
using Resort.Game.Framework.Quests;

namespace Resort.Game.Content.Data;

internal sealed record TimedQuestRow : QuestRow
{
    public float duration { get; set; } = 30f;

    public string progressFormat { get; set; } = TimedQuestSO.SecondsFormat;
}
