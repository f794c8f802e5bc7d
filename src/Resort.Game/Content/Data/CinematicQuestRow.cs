namespace Resort.Game.Content.Data;

internal sealed record CinematicQuestRow : QuestRow
{
    public float waitDuration { get; init; } = 3.5f;
}
