using System.Text.Json.Serialization;
using Resort.Game.Framework.Quests;

namespace Resort.Game.Content.Data;

/// <summary>
/// One quest in quests.json; its "kind" names the quest kind. "build" (a site ID) and "tool" (a timed task ID)
/// are shorthands the loader expands into the building or tool-upgrade fields. Its members are settable, not
/// init-only, so that the generated reader keeps the defaults of those a row does not name.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(GeneralQuestRow), "GeneralQuestSO")]
[JsonDerivedType(typeof(LocationQuestRow), "LocationQuestSO")]
[JsonDerivedType(typeof(CinematicQuestRow), "CinematicQuestSO")]
[JsonDerivedType(typeof(MultiPhaseQuestRow), "MultiPhaseQuestSO")]
[JsonDerivedType(typeof(TimedQuestRow), "TimedQuestSO")]
internal abstract record QuestRow
{
    public string Name { get; set; } = "";
    public string ID { get; set; } = "";
    public string questName { get; set; } = "";
    public string? questIcon { get; set; }
    public bool isSilentQuest { get; set; }
    public string[] progressEvents { get; set; } = [];
    public int targetProgress { get; set; } = 1;
    public string? skipCondition { get; set; }
    public QuestRewardRow[] rewards { get; set; } = [];
    public int xpReward { get; set; }
    public string? build { get; set; }
    public string? tool { get; set; }
    public string targetBuildingID { get; set; } = "";
    public string? buildingRecipe { get; set; }
    public bool isTimerQuest { get; set; }
    public string timeTaskId { get; set; } = "";
    public string timerPhaseName { get; set; } = "";
    public string targetPointID { get; set; } = "";
    public bool autoFocusCameraOnStart { get; set; } = true;
    public QuestArrowType questArrowType { get; set; } = QuestArrowType.Both;
    public string[] deferredActivationEvents { get; set; } = [];
    public QuestActionRow[] onStartActions { get; set; } = [];
    public QuestActionRow[] onCompleteActions { get; set; } = [];
}
