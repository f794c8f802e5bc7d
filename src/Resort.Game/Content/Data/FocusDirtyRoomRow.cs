/*
 * Declares nothing beyond QuestActionRow, so only its type carries meaning.
 */
namespace Resort.Game.Content.Data;

internal sealed record FocusDirtyRoomRow : QuestActionRow;
