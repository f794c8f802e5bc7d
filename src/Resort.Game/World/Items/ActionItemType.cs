namespace Resort.Game.World.Items;

/// <summary>What the player holds in its hands.</summary>
public enum ActionItemType
{
    None = 0,
    Broom = 1,
    StackableSupply = 2,
    Tray = 3,
}
