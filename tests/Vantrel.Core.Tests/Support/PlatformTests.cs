/*
 * Covers how the current platform is read from a text resource, cached and named, and how a
 * preferred sheet name is turned into its guid. Platform keeps its result in static state and the
 * resource registry is shared, so the constructor and Dispose reset around each test.
 */
using Engine.App;
using Vantrel.Utility;
using Platform = Vantrel.Utility.Platform;

namespace Vantrel.Tests.Support;

public sealed class PlatformTests : IDisposable
{
    public PlatformTests() => Platform.Reset();

    public void Dispose()
    {
        // Without this, the test for a missing resource could find the text registered by an
        // earlier one.
        Resources.Unregister(Platform.PlatformInfoResource);
        Platform.Reset();
    }

    /// <summary>
    /// Text is trimmed, so " 12\n" gives 12. Text that is no number gives id 0, while a number
    /// without a name, such as 6 or 40, keeps its id and only the name becomes Unknown.
    /// </summary>
    [Theory]
    [InlineData("3", 3, "Android")]
    [InlineData(" 12\n", 12, "Nintendo Switch")]
    [InlineData("x", 0, "Unknown")]
    [InlineData("6", 6, "Unknown")]
    [InlineData("40", 40, "Unknown")]
    public void ThePlatformIsReadFromItsResource(string text, int id, string name)
    {
        Resources.Register(Platform.PlatformInfoResource, text);
        Assert.Equal(id, Platform.Current);
        Assert.Equal(name, Platform.CurrentPlatformName);
    }

    [Fact]
    public void AMissingResourceIsReadAgainLater()
    {
        var changes = new List<int>();
        Platform.platformChanged += changes.Add;
        try
        {
            // A missing resource still gives a value and raises the change event, but the next
            // read looks for the resource again.
            Assert.Equal(Platform.MissingPlatformFile, Platform.Current);
            Resources.Register(Platform.PlatformInfoResource, "3");
            Assert.Equal(Platform.Android, Platform.Current);
            Resources.Register(Platform.PlatformInfoResource, "9");
            // Once a resource has been read, its value is kept: replacing "3" by "9" changes
            // nothing and raises no third event.
            Assert.Equal(Platform.Android, Platform.Current);
            Assert.Equal([Platform.MissingPlatformFile, Platform.Android], changes);
        }
        finally
        {
            // The event is static and would keep this list subscribed. The new delegate equals the
            // one added, as target and method match.
            Platform.platformChanged -= changes.Add;
        }
    }

    [Fact]
    public void EveryPlatformIsListedOnce()
    {
        // The order is compared too: 4 stands before 3, and 6 is absent.
        Assert.Equal([1, 2, 4, 3, 5, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17], Platform.AllPlatforms);
        Assert.Equal("WSAPlayer", Platform.GetPlatformName(Platform.Windows));
        Assert.Equal("Unknown", Platform.GetPlatformName(Platform.MissingPlatformFile));
    }

    /// <summary>
    /// "b" is at index 1 and gives "guid-b". "c" is at index 2, past the end of the two guids, and
    /// "z" is not among the names, so both give an empty string.
    /// </summary>
    [Theory]
    [InlineData("b", "guid-b")]
    [InlineData("c", "")]
    [InlineData("z", "")]
    public void ThePreferredSheetIsFoundByName(string preferred, string guid)
    {
        var cache = new GoogleSheetsCache { sheetsNames = ["a", "b", "c"], sheetsGuids = ["guid-a", "guid-b"], preferredSheet = preferred };
        Assert.Equal(guid, cache.PreferredSheetGuid);
        Assert.Equal("", new GoogleSheetsCache { sheetsNames = null, preferredSheet = preferred }.PreferredSheetGuid);
    }
}
