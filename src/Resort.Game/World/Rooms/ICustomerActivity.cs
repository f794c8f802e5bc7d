using Engine;
using Resort.Game.World.Guests;

namespace Resort.Game.World.Rooms;

/// <summary>A place that takes a guest for a while.</summary>
public interface ICustomerActivity
{
    Transform InteractionPoint { get; }

    void StartActivity(CustomerController customer);

    void StopActivity(CustomerController customer);

    bool IsAvailable();
}
