/*
 * Names the reward and amount that OnAdRewarded passes to its listeners.
 */
namespace Platform.Vendors.Mediation;

public sealed class LevelPlayReward
{
    public string Name { get; init; } = "";

    public int Amount { get; init; }
}
