namespace Resort.Game.World.Guests;

/// <summary>The guests active now, per engine run, so the guest limit is counted without a scene search.</summary>
internal sealed class ActiveCustomers
{
    public readonly HashSet<CustomerController> Guests = new();
}
