/*
 * Adds a target point ID and a focus duration to QuestActionRow.
 */
namespace Resort.Game.Content.Data;

internal sealed record CameraFocusActionRow(string targetPointID, float focusDuration) : QuestActionRow;
