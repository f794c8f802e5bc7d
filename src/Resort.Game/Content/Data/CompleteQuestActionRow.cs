/*
 * Adds no member to QuestActionRow; the type alone sets it apart.
 */
namespace Resort.Game.Content.Data;

internal sealed record CompleteQuestActionRow : QuestActionRow;
