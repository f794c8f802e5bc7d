namespace Resort.Game.Framework.Quests;

/// <summary>Which guidance models a quest shows: the arrow over the player, the marker over the target, both or none.</summary>
public enum QuestArrowType
{
    None = 0,
    Player = 1,
    Target = 2,
    Both = 3,
}
