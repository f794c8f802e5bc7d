/*
 * Adds a reward flag, separate from WasSuccess, to the result named "Rewarded".
 */
namespace Vantrel.Advertisements;

[AdUnitName("Rewarded")]
public interface IRewardedAdResult : IAdResult
{
    bool WasRewarded { get; set; }
}
