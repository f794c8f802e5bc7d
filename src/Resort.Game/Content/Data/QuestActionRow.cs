using System.Text.Json.Serialization;

namespace Resort.Game.Content.Data;

/// <summary>One action of a quest in quests.json; its "kind" names the action.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(CompleteQuestActionRow), "CompleteQuestAction")]
[JsonDerivedType(typeof(SetActiveActionRow), "SetActiveAction")]
[JsonDerivedType(typeof(ShowControlTutorialActionRow), "ShowControlTutorialAction")]
[JsonDerivedType(typeof(CameraFocusActionRow), "CameraFocusAction")]
[JsonDerivedType(typeof(SpawnAndFocusCustomerActionRow), "SpawnAndFocusCustomerAction")]
[JsonDerivedType(typeof(WaitActionRow), "WaitAction")]
[JsonDerivedType(typeof(FocusDirtyRoomRow), "FocusDirtyRoom")]
internal abstract record QuestActionRow;
