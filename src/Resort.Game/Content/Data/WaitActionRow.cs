/*
 * Holds the wait length that QuestsContent copies into a WaitAction.
 */
namespace Resort.Game.Content.Data;

internal sealed record WaitActionRow(float waitDuration) : QuestActionRow;
