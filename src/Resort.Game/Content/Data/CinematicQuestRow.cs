/*
 * Adds a wait to QuestRow; data that omits waitDuration keeps 3.5.
 */
namespace Resort.Game.Content.Data;

internal sealed record CinematicQuestRow : QuestRow
{
    public float waitDuration { get; set; } = 3.5f;
}
