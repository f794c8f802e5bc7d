/*
 * Carries the target and state that QuestsContent copies into a SetActiveAction.
 */
namespace Resort.Game.Content.Data;

internal sealed record SetActiveActionRow(string targetPointID, bool active) : QuestActionRow;
