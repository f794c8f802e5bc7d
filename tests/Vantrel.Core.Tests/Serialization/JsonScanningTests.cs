/*
 * Covers reader paths that depend on how text is scanned: where a bare word ends, how repeated key
 * texts are shared, and how long arrays are indexed. Each test parses text into a PropertyTree and
 * looks at the leaves, keys or subtrees it holds. The array test also adds to the parsed tree and
 * writes it back, so lookup, duplicate checks and element order are all tested on one large tree.
 */
using Engine.Logging;
using Vantrel.Serialization;
using Vantrel.Tests.Support;

namespace Vantrel.Tests.Serialization;

/// <summary>The reader's fast paths: runs of white space, bare words ended by a search, shared key texts, long arrays.</summary>
public class JsonScanningTests
{
    public JsonScanningTests() => SdkErrors.Raise();

    [Theory]
    [InlineData("{\"a\":12}", "12", JsonObjectType.Number)]
    [InlineData("{\"a\" :\t\r\n 12 \n}", "12", JsonObjectType.Number)]
    [InlineData("{\"a\":\u00a012\u00a0}", "12", JsonObjectType.Number)]
    [InlineData("{\"a\":\u000b\u000c12\u2028}", "12", JsonObjectType.Number)]
    [InlineData("{\"a\":true\u00a0}", "true", JsonObjectType.Boolean)]
    [InlineData("{\"a\":12e3,\"b\":1}", "12e3", JsonObjectType.Number)]
    public void WhiteSpaceOfEveryKindEndsAWordAndIsSkipped(string json, string text, JsonObjectType kind)
    {
        // The leaf keeps the number as written, so 12e3 stays "12e3" and is not turned into 12000.
        var leaf = Assert.IsType<JsonProperty>(Json.GetPropertyTreeFromJson(json).GetProperty("a"));
        Assert.Equal((text, kind), (leaf.Value, leaf.ObjectType));
    }

    [Fact]
    public void BareWordWithLettersAboveAsciiKeepsThemAndEndsAtTheirWhiteSpace()
    {
        using var capture = new LogCapture();
        var tree = Json.GetPropertyTreeFromJson("{\"a\": caf\u00e9s\u00a0, \"b\": \u00e9t\u00e9}");
        // The no-break space after the word ends it and is not part of the value, although the
        // accented letter before it is.
        Assert.Equal("caf\u00e9s", tree.GetProperty("a")!.Value);
        Assert.Equal("\u00e9t\u00e9", tree.GetProperty("b")!.Value);
        // Two bare words are read, yet exactly one message is expected.
        Assert.Single(capture.Messages);
    }

    [Theory]
    [InlineData("{\"a\": ab\"c\"}")]
    [InlineData("{\"a\": \u00e9\"c\"}")]
    public void QuoteInsideABareWordIsAnError(string json) =>
        Assert.Contains("currently parsing unenquoted value", Assert.Throws<InvalidJsonFormatException>(() => Json.GetPropertyTreeFromJson(json)).Message, StringComparison.Ordinal);

    // Many distinct keys share the pool's slots: whichever text a slot holds, each key reads back as written.
    [Fact]
    public void KeysThatShareAPoolSlotReadBackAsWritten()
    {
        // Each key carries its own index as value, so k19999 must give 19999; a mix-up between
        // keys would show in the names or in the value.
        var keys = Enumerable.Range(0, 20000).Select(i => "k" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var json = "{" + string.Join(",", keys.Select((k, i) => $"\"{k}\":{i}")) + "}";
        var tree = Json.GetPropertyTreeFromJson(json);
        Assert.Equal(keys, tree.Properties.Keys);
        Assert.Equal("19999", tree.GetProperty("k19999")!.Value);
        // Reads the same text again, now that the first reading has already passed all these keys
        // through the pool.
        Assert.Equal(tree.Properties.Keys, Json.GetPropertyTreeFromJson(json).Properties.Keys);
    }

    [Fact]
    public void LongArraysAreFoundByIndexAndStillRefuseADuplicateAddedLater()
    {
        // Even positions hold a number and odd ones an object, as in [0,{"v":1},2,{"v":3}].
        var json = "[" + string.Join(",", Enumerable.Range(0, 3000).Select(i => i % 2 == 0 ? i.ToString(System.Globalization.CultureInfo.InvariantCulture) : "{\"v\":" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}")) + "]";
        var tree = Json.GetPropertyTreeFromJson(json);
        // Elements are stored under their index as key, leaves and subtrees in separate
        // collections, so 3000 elements split into 1500 and 1500.
        Assert.Equal((1500, 1500), (tree.Properties.Count, tree.PropertyTrees.Count));
        Assert.Equal("2998", tree.GetProperty("2998")!.Value);
        Assert.Equal("2999", tree.GetPropertyTree("2999")!.GetProperty("v")!.Value);
        Assert.Throws<DuplicateKeyException>(() => tree.AddProperty("2998", "again"));
        // "2999" names a subtree, not a leaf, and adding a leaf of that name is still refused:
        // both collections share one set of names.
        Assert.Throws<DuplicateKeyException>(() => tree.AddProperty("2999", "again"));
        // Writing must weave the two collections back into the original alternating order.
        Assert.Equal(json.Replace(" ", "", StringComparison.Ordinal), Json.GetJsonFromPropertyTree(tree));
    }
}
