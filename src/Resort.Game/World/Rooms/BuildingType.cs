namespace Resort.Game.World.Rooms;

/// <summary>Kinds of facility. Saved nowhere, but the numbers are fixed.</summary>
public enum BuildingType
{
    None = 0,
    Bungalow = 1,
    Pool = 2,
    Restaurant = 3,
    Hub = 4,
    Toilet = 5,
    Bar = 6,
    Sunbed = 7,
}
