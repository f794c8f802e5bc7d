/*
 * Adds no member to QuestRow; the type alone marks the quest.
 */
namespace Resort.Game.Content.Data;

internal sealed record GeneralQuestRow : QuestRow;
