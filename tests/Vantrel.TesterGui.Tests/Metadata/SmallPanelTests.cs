/*
 * Fills three small panels outside a full host and compares their content as plain text rows. Each
 * panel takes functions that return its services, so a test plays a missing service by returning
 * null and a present one by wrapping a small fake. Rows does the flattening that the comparisons
 * rest on.
 */
using Engine.UIToolkit;
using Vantrel.Advertisements.UserJourney;
using Vantrel.Attribution;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Metadata;

public sealed class SmallPanelTests : IDisposable
{
    private readonly PanelFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// A label gives its text; any other child gives its labels joined by " = ", with " [Copy]"
    /// added when it has a copy button. A box captioned "User Id" with value "7" and that button
    /// becomes "User Id = 7 [Copy]". A child without labels still gives a row, so unexpected
    /// elements upset the comparison.
    /// </summary>
    private static List<string> Rows(VisualElement panel) =>
        panel.Children().Select(child => child is Label label
            ? label.text ?? ""
            : string.Join(" = ", child.Query<Label>().Select(l => l.text)) + (child.Q<Button>(className: UIStyles.valueCopyClass) is null ? "" : " [Copy]")).ToList();

    /// <summary>
    /// A null store identifier turns the box into a note without a copy button, and a missing
    /// configuration node drops the AppStore row altogether. The two vary independently, as the
    /// third case shows.
    /// </summary>
    public static TheoryData<string?, bool, string[]> MetadataCases => new()
    {
        { "com.example.store", true, ["App identifier = " + Identifier + " [Copy]", "StoreApplicationIdentifier = com.example.store [Copy]", "AppStore Id (meta) = 6400 [Copy]"] },
        { "", false, ["App identifier = " + Identifier + " [Copy]", "StoreApplicationIdentifier =  [Copy]"] },
        { null, true, ["App identifier = " + Identifier + " [Copy]", "StoreApplicationIdentifier: No metadata service or value not set", "AppStore Id (meta) = 6400 [Copy]"] },
    };

    private static string Identifier => Engine.App.Application.Identifier;

    [Theory]
    [MemberData(nameof(MetadataCases))]
    public void ApplicationMetadataListsTheIdentifiersItHas(string? storeIdentifier, bool hasNode, string[] rows)
    {
        var metadata = new FakeMetadata { StoreApplicationIdentifier = storeIdentifier };
        var node = hasNode ? new ApplicationMetadataConfigNode { appStoreId = "6400" } : null;

        // FakeMetadata does not implement the interface itself; ServiceFake.Create puts the
        // interface in front of it.
        var factory = _fixture.Fill(new ApplicationMetadataFoldout(() => ServiceFake.Create<IApplicationMetadataService>(metadata), () => node));

        Assert.Equal(rows, Rows(factory.Content));
    }

    [Fact]
    public void WithoutTheMetadataServiceThePanelSaysSo()
    {
        var factory = _fixture.Fill(new ApplicationMetadataFoldout(() => null, () => null));

        // The same note as for a service whose identifier is null, so the panel does not tell the
        // two apart.
        Assert.Equal(["App identifier = " + Identifier + " [Copy]", "StoreApplicationIdentifier: No metadata service or value not set"], Rows(factory.Content));
    }

    [Theory]
    [InlineData(true, true, "User Id (User Journey) = journey-1 [Copy]")]
    [InlineData(false, true, "User Id (Attribution Service) = device-9 [Copy]")]
    [InlineData(true, false, "User Id (User Journey) = journey-1 [Copy]")]
    [InlineData(false, false, null)]
    public void UserJourneyShowsItsUserIdElseTheAttributionsDeviceId(bool hasUserJourney, bool hasAttribution, string? row)
    {
        // One fake stands behind both services. Its two ids differ, so the row reveals which
        // service was asked, and User Journey wins when both are there.
        var ids = new FakeIds();
        var panel = new UserJourneyFoldout(
            () => hasUserJourney ? ServiceFake.Create<IUserJourneyService>(ids) : null,
            () => hasAttribution ? ServiceFake.Create<IAttributionService>(ids) : null);

        var factory = _fixture.Fill(panel);

        Assert.Equal(row is null ? [] : [row], Rows(factory.Content));
    }

    [Fact]
    public void WithoutTheGoogleAdsServiceThePanelSaysSoAndOffersNoButton()
    {
        var factory = _fixture.Fill(new GoogleMobileAdsFoldout(() => null));

        Assert.Equal(["GoogleMobileAdsService not available."], Rows(factory.Content));
        // Query searches at any depth, so a button nested in another element would be caught too.
        Assert.Empty(factory.Content.Query<Button>().ToList());
    }

    private sealed class FakeMetadata
    {
        public string? StoreApplicationIdentifier { get; init; }
    }

    private sealed class FakeIds
    {
        public string UserId => "journey-1";

        public string UniqueDeviceId => "device-9";
    }
}
