/*
 * Checks how a house ad's HTML page is turned into the data the ad panel needs, calling
 * HouseAdContent.Read directly without a device or a listener. TestPages writes the pages, either
 * as plain HTML or with an embedded JSON description. The tests cover which descriptions are
 * accepted, what the fields fall back to, and which file locations and sizes may be read at all. A
 * HeadlessHost supplies the data directory that bounds those locations.
 */
using Engine;
using Platform.Android.CrossPromotion;
using TestSupport;

namespace Platform.Tests.CrossPromotion;

public sealed class HouseAdContentTests : IDisposable
{
    private const string Start = TestPages.BlockStart;
    private const string End = TestPages.BlockEnd;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case has its own
    /// engine and disposes it afterwards.
    /// </summary>
    private readonly HeadlessHost _engine = new();

    private string DataDirectory => _engine.DataDirectory;

    /// <summary>
    /// A null problem means the page must be readable; otherwise the text must appear in the
    /// reported problem. The first three cases pass without a usable description: none at all, an
    /// empty one, and a text/javascript script whose broken content is not read as one. The others
    /// fail on the JSON itself, on its outermost type, or on one field with a wrong type, format or
    /// range, including a negative countdown and an app without an id.
    /// </summary>
    [Theory]
    [InlineData("<title>Lantern &amp; Lane</title>", null)]
    [InlineData(Start + "{}" + End, null)]
    [InlineData("<script type=\"text/javascript\" id=\"house-ad\">{ broken</script><title>Run</title>", null)]
    [InlineData(Start + "{\"title\": " + End, "not JSON")]
    [InlineData(Start + "[\"title\"]" + End, "not a JSON object")]
    [InlineData(Start + "{\"title\": 7}" + End, "\"title\"")]
    [InlineData(Start + "{\"color\": \"blue\"}" + End, "colour")]
    [InlineData(Start + "{\"rewardSeconds\": -1}" + End, "\"rewardSeconds\"")]
    [InlineData(Start + "{\"rewardSeconds\": \"5\"}" + End, "\"rewardSeconds\"")]
    [InlineData(Start + "{\"apps\": {}}" + End, "\"apps\"")]
    [InlineData(Start + "{\"apps\": [{\"label\": \"No id\"}]}" + End, "\"id\"")]
    [InlineData(Start + "{\"apps\": [{\"id\": \"com.example.a\", \"links\": {\"click\": [1]}}]}" + End, "\"click\"")]
    public void A_page_is_shown_only_when_its_description_reads_as_data(string html, string? problem)
    {
        var content = HouseAdContent.Read(HouseAdKind.Interstitial, TestPages.Write(DataDirectory, html), null, DataDirectory);

        Assert.Equal(problem is null, content.IsReadable);
        if (problem is not null) Assert.Contains(problem, content.Problem);
    }

    [Fact]
    public void The_description_gives_title_colour_button_countdown_and_the_split_apps_with_placeholders_filled()
    {
        var page = TestPages.WithBlock(DataDirectory, """
            { "title": "Game Night on $platform_name$", "color": "#3A8FD9", "button": "Play now", "rewardSeconds": 2.5,
              "apps": [
                { "id": "com.example.skyharbor", "label": "Sky Harbor",
                  "links": { "click": ["http://127.0.0.1/c?app=sky&p=$platform_name$"], "impression": ["http://127.0.0.1/i?app=sky"] } },
                { "id": "com.example.pebblepilots" } ] }
            """);

        // The content argument accompanies the page here, and $platform_name$ is expected to come
        // out as "googlePlay" in the title and inside a link alike.
        var content = HouseAdContent.Read(HouseAdKind.Rewarded, page, TestPages.Content(null), DataDirectory);

        Assert.True(content.IsReadable, content.Problem);
        Assert.Equal("Game Night on googlePlay", content.Title);
        Assert.Equal(Color.FromHex("#3A8FD9"), content.Color);
        Assert.Equal("Play now", content.ButtonLabel);
        Assert.Equal(2.5, content.RewardSeconds);
        // The second app gives only its id, which then serves as its label too, and its link lists
        // are empty rather than null. The comparer goes through the links one by one, since two
        // separate lists with the same links are not equal by themselves.
        Assert.Equal(
            [
                new HouseAdApp("com.example.skyharbor", "Sky Harbor", ["http://127.0.0.1/c?app=sky&p=googlePlay"], ["http://127.0.0.1/i?app=sky"]),
                new HouseAdApp("com.example.pebblepilots", "com.example.pebblepilots", [], []),
            ],
            content.Apps,
            (a, b) => a.Id == b.Id && a.Label == b.Label && a.ClickLinks.SequenceEqual(b.ClickLinks) && a.ImpressionLinks.SequenceEqual(b.ImpressionLinks));
    }

    [Fact]
    public void A_page_without_a_description_keeps_its_title_and_the_defaults_and_is_not_a_split_page()
    {
        // The app ids stand only in a script array. They are picked up when the page is read as
        // MoreGames, but not for an interstitial, which would otherwise be treated as a split
        // page.
        var page = TestPages.Write(DataDirectory, "<title>Sky Harbor</title><script>const apps = ['com.example.skyharbor', 'com.example.lanternlane'];</script>");

        var interstitial = HouseAdContent.Read(HouseAdKind.Interstitial, page, null, DataDirectory);
        var moreGames = HouseAdContent.Read(HouseAdKind.MoreGames, page, null, DataDirectory);

        Assert.Equal(("Sky Harbor", HouseAdContent.DefaultButtonLabel, HouseAdContent.DefaultRewardSeconds), (interstitial.Title, interstitial.ButtonLabel, interstitial.RewardSeconds));
        Assert.Empty(interstitial.Apps);
        Assert.Equal(["com.example.skyharbor", "com.example.lanternlane"], moreGames.Apps.Select(a => a.Id));
    }

    [Theory]
    [InlineData("path in the cache", true)]
    [InlineData("file URI in the cache", true)]
    [InlineData("largest allowed", true)]
    [InlineData("one byte too big", false)]
    [InlineData("missing file", false)]
    [InlineData("outside the data directory", false)]
    [InlineData("climbs out of the data directory", false)]
    [InlineData("sibling directory with the same prefix", false)]
    [InlineData("web address", false)]
    [InlineData("not a path", false)]
    [InlineData("no path", false)]
    public void Pages_are_read_only_from_files_inside_the_data_directory_up_to_a_fixed_size(string where, bool readable)
    {
        var inside = TestPages.Write(DataDirectory, "<title>Inside</title>");
        var outsideDirectory = Directory.CreateTempSubdirectory("house-ad-outside").FullName;
        // The name begins with the whole path of the data directory, so a check that compared
        // prefixes without a closing separator would let this directory through.
        var sibling = Path.TrimEndingDirectorySeparator(DataDirectory) + "-sibling";
        try
        {
            // Each 'a' takes one byte, so the two size cases sit exactly at the limit and one byte
            // above it. "not a path" contains a null character, which no file name may have. The
            // last arm covers "no path" and would also catch a misspelt case name.
            var path = where switch
            {
                "path in the cache" => inside,
                "file URI in the cache" => new Uri(inside).AbsoluteUri,
                "largest allowed" => TestPages.Write(DataDirectory, new string('a', HouseAdContent.MaximumPageBytes)),
                "one byte too big" => TestPages.Write(DataDirectory, new string('a', HouseAdContent.MaximumPageBytes + 1)),
                "missing file" => Path.Combine(DataDirectory, "cache", "missing.html"),
                "outside the data directory" => TestPages.Write(outsideDirectory, "<title>Outside</title>"),
                "climbs out of the data directory" => Path.Combine(DataDirectory, Path.GetRelativePath(DataDirectory, TestPages.Write(outsideDirectory, "<title>Out</title>"))),
                "sibling directory with the same prefix" => TestPages.Write(sibling, "<title>Sibling</title>"),
                "web address" => "https://games.example.com/page.html",
                "not a path" => inside + "\0.html",
                _ => null,
            };
            // Makes sure the case really climbs: if the relative path came back without "..", it
            // would only repeat the plain outside case.
            if (where == "climbs out of the data directory") Assert.Contains("..", path);

            var content = HouseAdContent.Read(HouseAdKind.Interstitial, path, null, DataDirectory);

            Assert.Equal(readable, content.IsReadable);
        }
        finally
        {
            // Both directories lie outside the engine's data directory, so the test removes them
            // itself, even after a failed assertion. The sibling exists only in its own case.
            Directory.Delete(outsideDirectory, recursive: true);
            if (Directory.Exists(sibling)) Directory.Delete(sibling, recursive: true);
        }
    }

    public void Dispose() => _engine.Dispose();
}
