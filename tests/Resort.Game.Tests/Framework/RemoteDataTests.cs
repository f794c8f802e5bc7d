/*
 * Checks how RemoteDataService turns fetched text parameters into integer timings. Each test
 * starts the game so that the service is registered, then reads it either untouched or after
 * passing a map straight to OnFetchSuccess. A timing keeps its built-in default while its key is
 * absent or its text is not a plain integer.
 */
using Resort.Game.Framework.Remote;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;

namespace Resort.Game.Tests.Framework;

public class RemoteDataTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Before_a_fetch_every_key_reads_empty_and_the_timings_their_defaults()
    {
        _game.StartGame();
        var remote = ServiceLocator.GetService<RemoteDataService>()!;

        Assert.Equal("", remote.GetRemoteParameter(RemoteDataService.FirstShowInterstitialKey));
        Assert.Equal(180, remote.INTERSTITIAL_DELAY_BETWEEN_ADS);
        Assert.Equal(11, remote.FIRST_SHOW_INTERSTITIAL);
        Assert.False(remote.IsConfigFetched);
    }

    [Theory]
    [InlineData(null, 11)]
    [InlineData("30", 30)]
    [InlineData("-4", -4)]
    [InlineData("", 11)]
    [InlineData("3.5", 11)]
    [InlineData("30s", 11)]
    [InlineData(" 30", 11)]
    public void After_a_fetch_a_timing_is_its_decimal_value_or_the_default(string? value, int expected)
    {
        _game.StartGame();
        var remote = ServiceLocator.GetService<RemoteDataService>()!;
        var map = new Dictionary<string, string> { ["other"] = "x" };
        // The null case leaves the key out of the map. The raw read must then give null, unlike
        // the empty string read before a fetch.
        if (value is not null)
            map[RemoteDataService.FirstShowInterstitialKey] = value;

        remote.OnFetchSuccess(map);

        Assert.Equal(expected, remote.FIRST_SHOW_INTERSTITIAL);
        Assert.Equal(value, remote.GetRemoteParameter(RemoteDataService.FirstShowInterstitialKey));
        Assert.Equal("x", remote.GetRemoteParameter("other"));
        Assert.True(remote.IsConfigFetched);
    }
}
