/*
 * Runs rewarded shows under a test's control and grants the reward on close.
 */
using Vantrel.Advertisements;

namespace Vantrel.TesterGUI.Tests.Advertisements;

/// <summary>Rewards every show it closes.</summary>
public sealed class TestRewardedProvider : TestAdProvider<IRewardedAdResult>
{
    protected override IRewardedAdResult NewResult(string placement) => new RewardedAdResult(placement);

    /// <summary>
    /// The cast holds because NewResult creates only RewardedAdResult; the base calls this before
    /// entering Finished, so the reward is set by then.
    /// </summary>
    protected override void OnClose(IRewardedAdResult result) => ((RewardedAdResult)result).WasRewarded = true;
}
