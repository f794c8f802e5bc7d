namespace Resort.Game.Framework.Guidance;

/// <summary>How far the player is from the quest arrow's target.</summary>
public enum ArrowState
{
    None = 0,
    Distant = 1,
    Close = 2,
}
