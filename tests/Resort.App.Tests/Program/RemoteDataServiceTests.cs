/*
 * Counts the remote fetches of a running game by their success line in the log and checks that
 * each start of the SDK adds exactly one.
 */
using Resort.App.Tests.Support;
using Resort.Game.Framework.Remote;
using Resort.Game.Framework.Services;
using Vantrel;

namespace Resort.App.Tests.Program;

public sealed class RemoteDataServiceTests
{
    private static int Fetches(SdkGame game) => game.Host.Logs.Messages.Count(m => m == "Firebase fetch success");

    /// <summary>The fetch begins on a worker and the device answers on its own thread.</summary>
    private static void SettleUntilFetched(SdkGame game, int fetches)
    {
        game.WaitUntil($"fetch {fetches} of the remote values", () => Fetches(game) >= fetches, () => game.Host.LogTail(40));
        game.Settle();
        // The wait accepts this count or more; settling and then comparing exactly catches a
        // surplus fetch that lands late.
        Assert.Equal(fetches, Fetches(game));
    }

    [Fact]
    public void The_game_fetches_the_remote_values_again_at_every_later_start_of_the_sdk()
    {
        using var game = new SdkGame(presetConsent: true);
        var remote = ServiceLocator.GetService<RemoteDataService>()!;
        SettleUntilFetched(game, 1);
        Assert.True(remote.IsConfigFetched);

        for (var start = 1; start <= 2; start++)
        {
            Core.Deinitialize();
            game.Settle();
            // Stopping the SDK must not fetch. In round 1 the count is still 1 here and reaches 2
            // after Initialize; round 2 goes from 2 to 3.
            Assert.Equal(start, Fetches(game));
            Core.Initialize();
            game.WaitUntil("the SDK to start again", () => Core.IsInitialized, () => game.Host.LogTail());
            SettleUntilFetched(game, 1 + start);
        }

        Assert.Equal("11", remote.GetRemoteParameter(RemoteDataService.FirstShowInterstitialKey));
    }
}
