/*
 * Carries only QuestRow's members; the kind "LocationQuestSO" selects it.
 */
namespace Resort.Game.Content.Data;

internal sealed record LocationQuestRow : QuestRow;
