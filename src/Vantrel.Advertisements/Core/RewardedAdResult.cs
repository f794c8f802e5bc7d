/*
 * Adds the reward flag to the shared show data and prints it beside WasSuccess, since the two are
 * independent.
 */
namespace Vantrel.Advertisements;

public class RewardedAdResult : AdResultBase, IRewardedAdResult
{
    public RewardedAdResult(string? placement)
        : base(placement)
    {
    }

    public bool WasRewarded { get; set; }

    public override string ToString() => $"Result: WasSuccess: {WasSuccess} WasRewarded: {WasRewarded} Type: {GetType().Name} Provider: {ProviderName}  ";
}
