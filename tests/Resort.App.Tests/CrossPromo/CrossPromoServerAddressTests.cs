/*
 * Checks that CrossPromoServerAddress.MoveTo rewrites the server and banner container addresses of
 * a config in place. Each case builds a config from JSON, moves it to another server and reads the
 * fields back by path.
 */
using Resort.App.CrossPromo;
using Vantrel;
using Vantrel.Serialization;

namespace Resort.App.Tests.CrossPromo;

public class CrossPromoServerAddressTests
{
    /// <summary>
    /// Joins node and field with a slash; a missing property gives null, so a field that was not
    /// written fails its assertion.
    /// </summary>
    private static string? Value(Config config, string field) =>
        config.GetProperty(CrossPromoServerAddress.SourceNodeKey + "/" + field)?.Value;

    [Theory]
    [InlineData("http://127.0.0.1:5080/templates/banner-container.html?v=2", "http://127.0.0.1:6001", "http://127.0.0.1:6001/templates/banner-container.html?v=2")]
    [InlineData(null, "https://xp.example.com:8443/ignored/path", "https://xp.example.com:8443/templates/banner-container.html")]
    public void Both_addresses_move_to_the_server_and_the_container_keeps_its_path(string? container, string server, string movedContainer)
    {
        // A null container leaves the section empty, so MoveTo has to create all three fields
        // itself.
        var section = container is null ? "{}" : $$"""{"customServerUrl": "http://127.0.0.1:5080", "bannerHtmlContainer": "{{container}}", "useProductionServer": true}""";
        var config = new Config(Json.GetPropertyTreeFromJson($$$"""{"{{{CrossPromoServerAddress.SourceNodeKey}}}": {{{section}}}, "other": {"a": "1"}}"""));

        CrossPromoServerAddress.MoveTo(config, new Uri(server));

        Assert.Equal(new Uri(server).GetLeftPart(UriPartial.Authority), Value(config, "customServerUrl"));
        Assert.Equal(movedContainer, Value(config, "bannerHtmlContainer"));
        Assert.Equal("false", Value(config, "useProductionServer"), ignoreCase: true);
        Assert.Equal("1", config.GetProperty("other/a")?.Value);
    }
}
