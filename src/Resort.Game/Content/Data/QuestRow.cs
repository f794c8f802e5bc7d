using System.Text.Json.Serialization;
using Resort.Game.Framework.Quests;

namespace Resort.Game.Content.Data;

/// <summary>
/// One quest in quests.json; its "kind" names the quest kind. "build" (a site ID) and "tool" (a timed task ID)
/// are shorthands the loader expands into the building or tool-upgrade fields.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(GeneralQuestRow), "GeneralQuestSO")]
[JsonDerivedType(typeof(LocationQuestRow), "LocationQuestSO")]
[JsonDerivedType(typeof(CinematicQuestRow), "CinematicQuestSO")]
[JsonDerivedType(typeof(MultiPhaseQuestRow), "MultiPhaseQuestSO")]
[JsonDerivedType(typeof(TimedQuestRow), "TimedQuestSO")]
internal abstract record QuestRow
{
    public string Name { get; init; } = "";
    public string ID { get; init; } = "";
    public string questName { get; init; } = "";
    public string? questIcon { get; init; }
    public bool isSilentQuest { get; init; }
    public string[] progressEvents { get; init; } = [];
    public int targetProgress { get; init; } = 1;
    public string? skipCondition { get; init; }
    public QuestRewardRow[] rewards { get; init; } = [];
    public int xpReward { get; init; }
    public string? build { get; init; }
    public string? tool { get; init; }
    public string targetBuildingID { get; init; } = "";
    public string? buildingRecipe { get; init; }
    public bool isTimerQuest { get; init; }
    public string timeTaskId { get; init; } = "";
    public string timerPhaseName { get; init; } = "";
    public string targetPointID { get; init; } = "";
    public bool autoFocusCameraOnStart { get; init; } = true;
    public QuestArrowType questArrowType { get; init; } = QuestArrowType.Both;
    public string[] deferredActivationEvents { get; init; } = [];
    public QuestActionRow[] onStartActions { get; init; } = [];
    public QuestActionRow[] onCompleteActions { get; init; } = [];
}
