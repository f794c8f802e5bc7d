namespace Resort.Game.Content.Catalogue;

/// <summary>The order content is filled in: each phase may name assets of the phases before it.</summary>
public enum ContentPhase
{
    /// <summary>Templates, sprites, events, sounds, currencies and pools: assets that name no other data asset.</summary>
    Leaves = 0,
    Recipes = 1,
    Tools = 2,
    Levels = 3,
    Nodes = 4,
    Quests = 5,
}
