namespace Resort.Game.Framework.Quests;

/// <summary>The ordered quests of one chain.</summary>
public sealed class QuestListSO
{
    public string Name { get; init; } = "";

    public BaseQuestSO[] questArray = [];
}
