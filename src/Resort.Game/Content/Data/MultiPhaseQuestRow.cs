/*
 * Kind "MultiPhaseQuestSO" adds phases to QuestRow, empty when the row omits them.
 */
namespace Resort.Game.Content.Data;

internal sealed record MultiPhaseQuestRow : QuestRow
{
    public QuestPhaseRow[] phases { get; set; } = [];
}
