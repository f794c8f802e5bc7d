/*
 * Holds no data: its type alone selects the ShowControlTutorialAction.
 */
namespace Resort.Game.Content.Data;

internal sealed record ShowControlTutorialActionRow : QuestActionRow;
