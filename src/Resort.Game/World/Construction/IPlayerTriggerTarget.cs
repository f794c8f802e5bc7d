namespace Resort.Game.World.Construction;

/// <summary>A place the player pays into by standing in its trigger.</summary>
public interface IPlayerTriggerTarget
{
    bool IsCompleted { get; }

    void SetPlayerInside(bool inside);
}
