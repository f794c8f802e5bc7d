/*
 * Describes an ad unit's reward in the settings, 10 Coins unless set otherwise.
 */
using System.ComponentModel.DataAnnotations;
using Platform.Device;
namespace Platform.Vendors.Mediation;

public sealed class MediationReward
{
    [StringLength(DeviceLimits.LongestText)]
    public string Name { get; set; } = "Coins";

    [Range(0, 1_000_000)]
    public int Amount { get; set; } = 10;
}
