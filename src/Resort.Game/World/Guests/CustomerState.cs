namespace Resort.Game.World.Guests;

/// <summary>Where a guest is in its visit. Saved nowhere, but the numbers are fixed.</summary>
public enum CustomerState
{
    OnArrivalPath = 0,
    Wandering = 1,
    InQueue = 2,
    WaitingForRoom = 3,
    DoingActivity = 4,
    Leaving = 5,
}
