/*
 * Holds a reward's name and amount, 10 "Coins" unless set.
 */
namespace Platform.Vendors.Mediation;

public sealed class MediationReward
{
    public string Name { get; set; } = "Coins";

    public int Amount { get; set; } = 10;
}
