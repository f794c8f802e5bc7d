/*
 * Pins the JSON form of the cross-promotion records in both directions. Answers are parsed from
 * sample text and checked field by field, while queries, sign requests and event payloads are
 * written out and compared as text or as sets of member names. Waterfall answers pass through
 * Read, fed either with FullAnswer or with a short inline text. The tests share only constants and
 * that helper, and the addresses in the samples are plain data that no test opens.
 */
using Vantrel.CrossPromo.WaterfallSource;
using Vantrel.Serialization;

namespace Vantrel.CrossPromo.Tests.WaterfallSource;

public class WireFormatTests
{
    /// <summary>
    /// Two details of this sample carry a test. The asset size is a bare number although the record
    /// holds text, and selectorData leaves out payerPattern, persistData and useOpenRtbInNoFill so
    /// that their initial values can be seen.
    /// </summary>
    private const string FullAnswer = """
        {"productId": "com.islandresort.game", "productName": "Island Resort", "waterfallId": "w-17", "queueName": "default",
         "queues": [
           {"adUnit": "banner",
            "queue": [
              {"productName": "Coral Keeper", "productId": "p1", "creativeId": "c1", "creativeName": "Reef", "deeplink": "coral://open",
               "assets": [{"url": "http://127.0.0.1:5080/a.png", "adUnitFormat": "hdBannerFormat", "assetId": "a1", "originalName": "a.png", "size": 1234, "isSplitScreen": false, "isMoreGames": true}],
               "clickTargets": {"googlePlay": {"url": "http://127.0.0.1:5080/store/coral", "useDefaultPage": true, "bundleId": "com.example.coralkeeper", "utmSource": "utm", "ignoreWhitelist": true},
                                "web": {"url": "http://web.example/coral"}, "appStore": {"productPageId": "pp"}},
               "analytics": {"onClick": [{"uri": "http://127.0.0.1:5080/t/c", "method": "GET", "openInForeground": true}], "onImpression": []}}
            ],
            "selectorData": {"adUnit": "banner", "defaultPattern": "mc", "ecpmOn": true, "ecpmThreshold": 0.5, "timeoutMs": 2000}}
         ]}
        """;

    /// <summary>
    /// The ! only quiets the compiler and checks nothing at run time, so the damaged-text test can
    /// pass only when the deserialiser itself throws.
    /// </summary>
    private static CrossPromoWaterfallResponse Read(string json) => Json.DeserializeFromString<CrossPromoWaterfallResponse>(json)!;

    [Fact]
    public void A_full_answer_fills_every_record_and_keeps_the_size_as_text()
    {
        var answer = Read(FullAnswer);

        Assert.Equal(("com.islandresort.game", "w-17"), (answer.productId, answer.waterfallId));
        // Assert.Single returns the one element and fails on none or several, so each step down
        // the tree also checks the count.
        var queue = Assert.Single(answer.queues);
        var item = Assert.Single(queue.queue);
        Assert.Equal(("Coral Keeper", "c1", "Reef", "coral://open"), (item.productName, item.creativeId, item.creativeName, item.deeplink));
        var asset = Assert.Single(item.assets!);
        // The JSON has 1234 without quotes and the field gives "1234", so the reader has to accept
        // a number where the record declares text.
        Assert.Equal(("hdBannerFormat", "a1", "1234", true), (asset.adUnitFormat, asset.assetId, asset.size, asset.isMoreGames));
        var store = item.clickTargets.googlePlay!;
        Assert.Equal(("com.example.coralkeeper", "utm", true, true), (store.bundleId, store.utmSource, store.useDefaultPage, store.ignoreWhitelist));
        Assert.Equal(("http://web.example/coral", "pp"), (item.clickTargets.web!.url, item.clickTargets.appStore!.productPageId));
        Assert.True(Assert.Single(item.analytics!.onClick!).openInForeground);
        // A list that is present but empty arrives as an empty list, whereas a missing analytics
        // member leaves null, as the next test shows.
        Assert.Empty(item.analytics.onImpression!);
        var selector = queue.selectorData!;
        // 0.5 has an exact binary form, so the float can be compared without a tolerance.
        Assert.Equal(("mc", true, 0.5f, 2000), (selector.defaultPattern, selector.ecpmOn, selector.ecpmThreshold, selector.timeoutMs));
        // None of these three is in the sample. They come from the record's own initial values,
        // which parsing must leave alone.
        Assert.Equal(("mcm", true, true), (selector.payerPattern, selector.persistData, selector.useOpenRtbInNoFill));
    }

    [Fact]
    public void Absent_members_keep_their_initial_values()
    {
        // The first queue has no item list and the second holds one item with no members, which
        // covers absence at both levels.
        var answer = Read("""{"queues": [{"adUnit": "banner"}, {"queue": [{}]}]}""");

        Assert.Null(answer.productId);
        Assert.Null(answer.waterfallId);
        Assert.Equal(2, answer.queues.Count);
        // A missing item list is empty rather than null, so code can loop over it without a check,
        // but selectorData does need one.
        Assert.Empty(answer.queues[0].queue);
        Assert.Null(answer.queues[0].selectorData);
        var item = Assert.Single(answer.queues[1].queue);
        Assert.Null(item.assets);
        Assert.Null(item.analytics);
        // clickTargets starts as an object while assets and analytics start as null. Dropping that
        // initial object would break code that reads a target directly.
        Assert.NotNull(item.clickTargets);
        Assert.Null(item.clickTargets.googlePlay);
        Assert.Empty(Read("{}").queues);
    }

    /// <summary>
    /// The cases are text cut after the first brace, text cut inside an array, a trailing comma in
    /// an unclosed object, and an HTML error page in place of JSON.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("{\"queues\": [")]
    [InlineData("{\"queues\": [{\"adUnit\": \"banner\",}]")]
    [InlineData("<html>502 Bad Gateway</html>")]
    public void Damaged_text_raises_instead_of_giving_a_partial_answer(string text)
    {
        // ThrowsAny also accepts derived exception types, so the test does not tie callers to one
        // parser's exception.
        Assert.ThrowsAny<Exception>(() => Read(text));
    }

    [Fact]
    public void A_query_is_written_member_by_member_in_field_order_with_nulls()
    {
        var query = new CrossPromoWaterfallQuery
        {
            productId = "app",
            queueName = "offline",
            idfa = "id",
            gaid = "id",
            userCountry = "PL",
            userRegion = "PL",
            resolution = new CrossPromoScreenResolution { width = 540, height = 960 },
            osType = "android",
            osVersion = "Android OS 14",
            supportedClickTargets = ["android", "web"],
            adUnits = ["banner"],
            deviceModel = "Pixel",
        };

        // The whole string is compared, so renaming, moving or adding a field fails here. The
        // unset idfv and userAgent are written as null and the unset deviceMemory as 0, not left
        // out.
        Assert.Equal(
            """{"productId":"app","queueName":"offline","idfa":"id","idfv":null,"gaid":"id","userCountry":"PL","userRegion":"PL","resolution":{"width":540,"height":960},"osType":"android","osVersion":"Android OS 14","deviceMemory":0,"userAgent":null,"supportedClickTargets":["android","web"],"adUnits":["banner"],"deviceModel":"Pixel"}""",
            Json.SerializeToString(query));
        Assert.Equal("", new CrossPromoWaterfallQuery().idfa);
    }

    [Fact]
    public void A_more_games_answer_lists_its_games_by_bundle_id()
    {
        var answer = Json.DeserializeFromString<MoreGamesResponse>("""
            {"htmlUrl": "http://127.0.0.1:5080/more.html",
             "clickTargets": {"com.example.a": {"googlePlay": {"bundleId": "com.example.a"}}, "com.example.b": {"web": {"url": "http://web.example/b"}}},
             "analytics": {"com.example.a": {"onClick": [], "onImpression": [{"uri": "http://127.0.0.1:5080/i"}]}}}
            """)!;

        Assert.Equal("http://127.0.0.1:5080/more.html", answer.htmlUrl);
        // The comparison is ordered: the keys have to come out as they stand in the JSON.
        Assert.Equal(["com.example.a", "com.example.b"], answer.clickTargets!.Keys);
        Assert.Equal("com.example.a", answer.clickTargets["com.example.a"].googlePlay!.bundleId);
        // The two maps are filled independently. The second game has click targets but no
        // analytics entry, so a lookup there must allow for a missing key.
        Assert.False(answer.analytics!.ContainsKey("com.example.b"));
    }

    /// <summary>
    /// The test never sets apiVersion, so the 2.1 in the expected text comes from the record
    /// itself.
    /// </summary>
    [Fact]
    public void A_sign_request_reads_as_its_json_with_the_api_version_set()
    {
        var request = new SignRequest { promotedAppId = "com.example.reef", sourceAppId = "com.islandresort.game", adUnit = "banner", fidelityType = 1 };

        Assert.Equal("""{"promotedAppId":"com.example.reef","sourceAppId":"com.islandresort.game","adUnit":"banner","apiVersion":"2.1","fidelityType":1}""", request.ToString());
    }

    [Fact]
    public void An_event_payload_carries_its_base_fields_and_masks_both_identifiers_for_the_log()
    {
        var payload = new EventPayload { idfa = "a1b2c3d4-0000-1111-2222-333344445555", idfv = "f9e8d7c6-0000", appId = "com.islandresort.game", eventType = "click", promotedAppId = "com.example.reef" };

        var written = System.Text.Json.JsonDocument.Parse(Json.SerializeToString(payload)).RootElement;
        // Names are sorted before the comparison, so the order of inherited and own fields is left
        // open here. Unset members such as assetUrl must still be written.
        Assert.Equal(
            ["adUnitType", "appId", "assetUrl", "clickTrackingUrl", "eventType", "idfa", "idfv", "promotedAppId", "promotedAppName", "promotedAppType"],
            written.EnumerateObject().Select(member => member.Name).Order(StringComparer.Ordinal));
        Assert.Equal(("a1b2c3d4-0000-1111-2222-333344445555", "com.islandresort.game"), (written.GetProperty("idfa").GetString(), written.GetProperty("appId").GetString()));
        // IsType demands the exact type, so masking has to keep the derived payload and not fall
        // back to PayloadBase.
        var masked = Assert.IsType<EventPayload>(payload.MaskedForLog());
        // The mask keeps the first four characters and adds the full length: the 13 characters of
        // f9e8d7c6-0000 become f9e8*** (length 13). Other fields pass through unchanged.
        Assert.Equal(("a1b2*** (length 36)", "f9e8*** (length 13)", "click"), (masked.idfa, masked.idfv, masked.eventType));
        // Masking must not touch the payload it is called on, or the masked text would be sent in
        // place of the identifier.
        Assert.Equal("a1b2c3d4-0000-1111-2222-333344445555", payload.idfa);
        // A null identifier stays null, with no mask text and no exception.
        Assert.Null(((PayloadBase)new PayloadBase().MaskedForLog()).idfa);
    }
}
