/*
 * Feeds the JSON reader input that is wrong in bulk, at its edges or in single entries, and checks
 * how each case is reported. Repeated bare words give one log line, a start outside the text
 * throws, text after a complete value gives a warning, and a bad map key costs only its own entry.
 * LogCapture collects what is logged while a test runs.
 */
using Engine.Logging;
using Vantrel.Serialization;
using Vantrel.Tests.Support;

namespace Vantrel.Tests.Serialization;

public class HostileJsonTests
{
    public HostileJsonTests() => SdkErrors.Raise();

    [Fact]
    public void Many_bare_words_are_reported_once_per_text_with_their_number()
    {
        // Builds 1000 members with unquoted values, from "k0": word0 to "k999": word999.
        var words = string.Join(',', Enumerable.Range(0, 1000).Select(i => $"\"k{i}\": word{i}"));
        using var capture = new LogCapture();

        var tree = Json.GetPropertyTreeFromJson("{" + words + "}");

        Assert.Equal("word999", tree.GetProperty("k999")!.Value);
        var line = Assert.Single(capture.Entries);
        // The line names the first bad value and gives the total, so the log does not grow with
        // the input.
        Assert.Equal("The value word0 is not a proper unescaped value in JSON. This will throw exceptions in future updates (1000 such values in this text)", line.Message);
    }

    [Theory]
    [InlineData("{\"a\":1}", -1)]
    [InlineData("{\"a\":1}", 8)]
    [InlineData("[1]", int.MaxValue)]
    public void A_start_outside_the_text_is_an_argument_error(string json, int start)
    {
        // The text {"a":1} has 7 characters, so the start 8 is already outside it.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => JsonParser.ParseJsonToPropertyTree(json, start, out _));
        Assert.Contains($"The start index {start} lies outside the text, which has {json.Length} characters.", error.Message);
    }

    [Theory]
    [InlineData("{\"a\":\"1\"} junk", "junk")]
    [InlineData("{}{\"b\":2}", "{\"b\":2}")]
    [InlineData("{\"a\":\"1\"}}", "}")]
    public void A_whole_document_with_text_after_its_value_is_read_with_one_warning(string json, string ignored)
    {
        using var capture = new LogCapture();

        var tree = JsonParser.ParseDocument(json, "the test document");

        // The ordinary reader also stops after the first value, so it supplies the expected tree;
        // only the warning is particular to ParseDocument.
        Assert.Equal(Json.GetJsonFromPropertyTree(Json.GetPropertyTreeFromJson(json)), Json.GetJsonFromPropertyTree(tree));
        var warning = Assert.Single(capture.Entries, e => e.Type == LogType.Warning);
        Assert.Contains("Text after the end of the JSON value in the test document was ignored", warning.Message);
        Assert.Contains(ignored, warning.Message);
    }

    [Theory]
    [InlineData("{\"a\":1}")]
    [InlineData("  [1, 2]  \n")]
    [InlineData("")]
    public void A_whole_document_without_text_after_its_value_reads_silently(string json)
    {
        using var capture = new LogCapture();
        JsonParser.ParseDocument(json, "the test document");
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void A_map_key_that_does_not_parse_is_an_error_for_that_entry_only()
    {
        using var capture = new LogCapture();

        var map = Json.DeserializeFromString<Dictionary<int, string>>("{\"abc\":\"x\",\"2\":\"y\",\"zz\":{}}")!;

        // Neither "abc" nor "zz" is an int, so both entries are dropped with a log line, whether
        // the value is a string or an object, and key 2 between them is still read.
        Assert.Equal(new Dictionary<int, string> { [2] = "y" }, map);
        Assert.Contains("Can't parse and match type for field: key with value 'abc'", capture.Messages);
        Assert.Contains("Can't parse and match type for field: key with value 'zz'", capture.Messages);
    }
}
