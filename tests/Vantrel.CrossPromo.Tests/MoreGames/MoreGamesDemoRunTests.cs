/*
 * Runs the whole more-games path against a demo server in its own process: the service queries it,
 * fills the unit, downloads the page, shows it on the simulated device and reports impressions
 * back. Each stage is awaited before the next is checked, since the answers cross a real
 * connection.
 */
using Platform.Android.CrossPromotion;
using Vantrel.CrossPromo.Tests.Support;

namespace Vantrel.CrossPromo.Tests.MoreGames;

public sealed class MoreGamesDemoRunTests : IDisposable
{
    private readonly DemoServerProcess server = new();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// Handed to the waits as extra failure text, so a timeout also shows what the server printed.
    /// </summary>
    private string ServerLines() => "the server's lines" + Environment.NewLine + string.Join(Environment.NewLine, server.Lines());

    [Fact]
    public void The_service_fills_the_more_games_unit_from_the_demo_server_and_shows_its_page_with_the_installed_game_marked()
    {
        // Replace leaves the text unchanged if this exact spelling is not found; the query would
        // then stay off and the wait for the unit would time out.
        var settings = server.SourceSettings.Replace("\"useProductionServer\": false", "\"useProductionServer\": false, \"queryForMoreGames\": true", StringComparison.Ordinal);
        using var host = new ServiceHost("{}", settings);
        var unit = host.Service.MoreGamesController;
        Assert.Same(unit, host.Service.GetAdUnitController(AdUnit.MoreGames));

        host.WaitUntil("the more-games unit to be available", () => unit.IsAvailable, ServerLines);
        Assert.Equal(server.Url + CrossPromoDemoServer.MoreGamesAnswer.PageRoute, unit.ContentUrl);
        Assert.Equal(CrossPromoDemoServer.DemoGames.All.Select(game => game.BundleId), unit.AdInfos!.Keys);

        var ad = host.Service.GetAd(AdUnit.MoreGames)!;
        var shown = false;
        ad.Shown += () => shown = true;
        ad.Show();
        // The show gives the page's download five seconds of game time: frames at real pace, so that a server slowed by
        // a busy machine gets them in real time too.
        host.WaitUntilAtRealPace("the page shown with every game impressed", () => shown && unit.AdInfos!.Values.All(game => game.AlreadyImpressed));

        Assert.True(host.Service.IsFullscreenAdCurrentlyDisplayed());
        var page = Platform.Device.SimulatedDevice.Current!.WebViews.OpenPanel(HouseAdKind.MoreGames)!.Content;
        Assert.Equal([CrossPromoDemoServer.DemoGames.InstalledBundleId], page.Installed);
        // The records are flagged on the client before the requests need have reached the server,
        // hence a second wait. It asks for exactly one line per game, so a surplus impression
        // fails it too.
        host.WaitUntil("an impression for every game at the server", () => server.Lines().Count(line => line.Contains("/track/impression", StringComparison.Ordinal) && line.Contains("unit=moreGames", StringComparison.Ordinal)) == CrossPromoDemoServer.DemoGames.All.Count, ServerLines);
    }
}
