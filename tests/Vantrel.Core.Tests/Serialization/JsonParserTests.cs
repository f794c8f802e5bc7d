/*
 * Sets out what the JSON reader accepts, refuses and repairs, and how trees are written back. Most
 * tests parse a text into a PropertyTree, look at leaves by slash-separated path or write the tree
 * out again, and compare with exact text. Malformed input is checked by its full message,
 * including position and excerpt. The remaining tests take the helpers alone: number grammar,
 * escaping, quoting and pretty printing.
 */
using Engine.Logging;
using Vantrel.Tests.Support;
using Vantrel.Serialization;

namespace Vantrel.Tests.Serialization;

public class JsonParserTests
{
    public JsonParserTests() => SdkErrors.Raise();

    private static (string Text, JsonObjectType Kind) Leaf(PropertyTree tree, string path)
    {
        // IsType demands the exact class and fails on null, so a wrong path ends the test here.
        var leaf = Assert.IsType<JsonProperty>(tree.GetProperty(path));
        return (leaf.Value, leaf.ObjectType);
    }

    [Fact]
    public void ObjectsArraysAndKindsAreReadAndWrittenBack()
    {
        var tree = Json.GetPropertyTreeFromJson("{\"a\": 1, \"b\": [true, null, \"x\"], \"c\": {}}");
        Assert.Equal(("1", JsonObjectType.Number), Leaf(tree, "a"));
        Assert.Equal(("true", JsonObjectType.Boolean), Leaf(tree, "b/0"));
        Assert.Equal(("null", JsonObjectType.Null), Leaf(tree, "b/1"));
        Assert.Equal(("x", JsonObjectType.String), Leaf(tree, "b/2"));
        Assert.True(tree.GetPropertyTree("b")!.HasSequentialLayout);
        // Counts cannot be negative, so a sum of zero proves that both collections are empty.
        Assert.Equal(0, tree.GetPropertyTree("c")!.Properties.Count + tree.GetPropertyTree("c")!.PropertyTrees.Count);
        Assert.Equal("{\"a\":1,\"b\":[true,null,\"x\"],\"c\":{}}", Json.GetJsonFromPropertyTree(tree));
    }

    [Theory]
    [InlineData("[[1,2],[3]]", "[[1,2],[3]]")]
    [InlineData("[]", "[]")]
    [InlineData("[ ]", "[]")]
    [InlineData("[1]", "[1]")]
    [InlineData("[1, {\"x\": 2}, \"s\", [3], null]", "[1,{\"x\":2},\"s\",[3],null]")]
    [InlineData("[{\"x\":1}, 2]", "[{\"x\":1},2]")]
    [InlineData("{\"a\":{\"b\":1}} trailing text", "{\"a\":{\"b\":1}}")]
    [InlineData("  {\"k\": \"a\\u00e9\\n\"}", "{\"k\":\"aé\\n\"}")]
    [InlineData("{\"a\": 1,}", "{\"a\":1}")]
    [InlineData("", "{}")]
    public void ArraysKeepTheirElementOrderThroughReadAndWrite(string json, string expected)
    {
        // Elements keep their places even when objects and plain values are mixed, as in
        // [{"x":1},2]. A trailing comma is dropped in an object, though [1,] is an error further
        // down, and empty text reads as an empty object.
        Assert.Equal(expected, Json.GetJsonFromPropertyTree(Json.GetPropertyTreeFromJson(json)));
    }

    [Fact]
    public void LeafWhoseTextNoLongerFitsItsKindIsWrittenQuoted()
    {
        var tree = Json.GetPropertyTreeFromJson("{\"n\":1,\"b\":true,\"z\":null,\"m\":2}");
        var patch = Json.GetPropertyTreeFromJson("{\"n\":\"a,b}\",\"b\":\"yes\",\"z\":\"-0.5e3\",\"m\":\"\"}");
        // Update replaces the text of existing leaves, and the writer then decides on quotes by
        // that text. The former number n now holds a,b} and is quoted, while z, once null, holds
        // -0.5e3, a valid number, and is written bare.
        tree.Update(patch);
        var json = Json.GetJsonFromPropertyTree(tree);
        Assert.Equal("{\"n\":\"a,b}\",\"b\":\"yes\",\"z\":-0.5e3,\"m\":\"\"}", json);
        // Reading the output again shows that the comma and brace inside the value did not turn
        // into structure.
        Assert.Equal("a,b}", Json.GetPropertyTreeFromJson(json).GetProperty("n")!.Value);
    }

    [Fact]
    public void EscapesAreDecodedAndTopLevelEndIsReported()
    {
        var json = "x[{\"k\": \"q\\\"b\\\\s\\/\\b\\f\\n\\r\\t\\u 41 \"}] rest";
        var tree = JsonParser.ParseJsonToPropertyTree(json, 1, out var end);
        Assert.True(tree.HasSequentialLayout);
        Assert.Equal("q\"b\\s/\b\f\n\r\tA", tree.GetProperty("0/k")!.Value);
        // The end is the index of the closing bracket itself, not the one after it, and the text
        // behind it is not read.
        Assert.Equal(json.IndexOf(']'), end);
    }

    [Theory]
    [InlineData("[1,{\"x\":2}] tail", 1, "[1,{\"x\":2}]", 10)]
    [InlineData("{\"a\":1,\"b\":[2]}", 1, "{\"a\":1,\"b\":[2]}", 14)]
    [InlineData("{\"a\":1,\"b\":[2,3]}", 12, "[2,3]", 15)]
    [InlineData("x {\"a\":1}", 1, "{\"a\":1}", 8)]
    public void ParsingFromAnIndexReadsTheLevelOpenedBeforeIt(string json, int start, string expected, int expectedEnd)
    {
        // A bracket just before the start decides the level. In {"a":1,"b":[2,3]} the start 12
        // follows the [ at 11, so only [2,3] is read and the end is 15. In the last row an x
        // precedes the start, so reading begins with the next object.
        var tree = JsonParser.ParseJsonToPropertyTree(json, start, out var end);
        Assert.Equal((expected, expectedEnd), (JsonParser.GetJsonFromPropertyTree(tree), end));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("01")]
    [InlineData("1.")]
    public void BareTextIsKeptAsTextWithAnErrorLine(string bare)
    {
        using var capture = new LogCapture();
        var tree = Json.GetPropertyTreeFromJson($"{{\"a\": {bare}}}");
        Assert.Equal((bare, JsonObjectType.String), Leaf(tree, "a"));
        // A single bad value gives the line without a count, and Single also rules out a second
        // message.
        Assert.Equal($"The value {bare} is not a proper unescaped value in JSON. This will throw exceptions in future updates", Assert.Single(capture.Messages));
        // The leaf was stored as a string, so writing it adds quotes and the output is valid JSON,
        // unlike the input.
        Assert.Equal($"{{\"a\":\"{bare}\"}}", Json.GetJsonFromPropertyTree(tree));
    }

    [Theory]
    [InlineData("0", true)]
    [InlineData("-0.5", true)]
    [InlineData("1e5", true)]
    [InlineData("0E-3", true)]
    [InlineData("12.50", true)]
    [InlineData("-10E+2", true)]
    [InlineData("", false)]
    [InlineData("-", false)]
    [InlineData("01", false)]
    [InlineData("1e", false)]
    [InlineData("1e+", false)]
    [InlineData(".5", false)]
    [InlineData("1.", false)]
    [InlineData("+1", false)]
    [InlineData("1.5.2", false)]
    [InlineData("0x1F", false)]
    public void NumberGrammarIsRfc8259(string text, bool valid)
    {
        // A leading zero may only stand alone before the point or exponent, and digits are
        // required on both sides of a point and after an exponent sign.
        Assert.Equal(valid, JsonUtility.IsValidJsonNumber(text));
    }

    [Theory]
    [InlineData("{\"a\" 1}", "JSON error at '5' '{\"a\" 1}': Read a '1' character, but because currently not parsing neither key, nor value, this is not allowed.")]
    [InlineData("{:1}", "JSON error at '1' '{:1}': Read a ':' character, but there is no key before it.")]
    [InlineData("{\"a\": ab\"c\"}", "JSON error at '8' '{\"a\": ab\"c\"}': Read a '\"' character, but currently parsing unenquoted value, this is not allowed!")]
    [InlineData("42", "JSON error at '0' '42': Read a '4' character, but because currently not parsing neither key, nor value, this is not allowed.")]
    [InlineData("{\"a\":\"\\x\"}", "The incoming character 'x' (120) is not a valid escaped character!")]
    [InlineData("{\"a\":\"\\uzz12\"}", "The incoming unicode sequence '0xzz12' can not be parsed to an integer!")]
    [InlineData("{\"a\":}", "JSON error at '5' '{\"a\":}': Read a '}' character, but there is no value before it.")]
    [InlineData("[1,]", "JSON error at '3' '[1,]': Read a ']' character, but there is no value before it.")]
    [InlineData("{\"a\":[1,2}", "JSON error at '9' '{\"a\":[1,2}': Read a '}' character, but because currently not parsing neither key, nor value, this is not allowed.")]
    [InlineData("{\"a\":1", "JSON error at '6' '{\"a\":1': Reached the end of the text inside an object or array that is not closed.")]
    public void MalformedTextFailsWithPositionAndExcerpt(string json, string message)
    {
        // Positions count from zero, and an unclosed level is reported at the text length: {"a":1
        // has 6 characters and fails at 6. The two escape errors carry no position.
        Assert.Equal(message, Assert.Throws<InvalidJsonFormatException>(() => Json.GetPropertyTreeFromJson(json)).Message);
    }

    [Fact]
    public void ExcerptStartsTenBeforeTheErrorAndHoldsThirtyCharacters()
    {
        // The opening takes 6 characters and the run of a 42, so the closing quote is at 48, the
        // blank at 49 and the stray x at 50; the excerpt then covers 40 to 69.
        var json = "{\"k\":\"" + new string('a', 42) + "\" x" + new string('b', 149);
        Assert.Equal((200, 'x'), (json.Length, json[50]));
        var error = Assert.Throws<InvalidJsonFormatException>(() => Json.GetPropertyTreeFromJson(json));
        Assert.StartsWith($"JSON error at '50' '{json.Substring(40, 30)}': Read a 'x' character", error.Message);

        // The error at 2 has fewer than ten characters before it, so the excerpt starts at 0 and
        // ends with the text.
        var shortError = Assert.Throws<InvalidJsonFormatException>(() => Json.GetPropertyTreeFromJson("{ :1}"));
        Assert.Equal("JSON error at '2' '{ :1}': Read a ':' character, but there is no key before it.", shortError.Message);
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a/b", "a/b")]
    [InlineData("q\"b\\", "q\\\"b\\\\")]
    [InlineData("\b\t\n\f\r", "\\b\\t\\n\\f\\r")]
    [InlineData("\u0001\u001f\u007f\u009f", "\\u0001\\u001f\\u007f\\u009f")]
    [InlineData("\u00ad\u0600\u0604\u070f\u17b4\u17b5", "\\u00ad\\u0600\\u0604\\u070f\\u17b4\\u17b5")]
    [InlineData("\u200c\u200f\u2028\u202f\u2060\u206f\ufeff\ufff0\uffff", "\\u200c\\u200f\\u2028\\u202f\\u2060\\u206f\\ufeff\\ufff0\\uffff")]
    [InlineData("é\u0605\u2030", "é\u0605\u2030")]
    [InlineData("", "")]
    public void EscapeUsesShortFormsAndLowercaseHex(string text, string escaped)
    {
        Assert.Equal(escaped, Json.Escape(text));
    }

    [Fact]
    public void PrettyPrintingUsesTabsLineBreaksAndABlankAfterColons()
    {
        // The printer uses the platform's line break, so the expected text must be built from it
        // as well.
        var nl = Environment.NewLine;
        Assert.Equal($"{{{nl}\t\"a\": [{nl}\t\t1,{nl}\t\t2{nl}\t]{nl}}}", JsonUtility.PrettyPrintJson("{\"a\":[1,2]}"));
        // An empty object still gets its inner line, which holds only the tab.
        Assert.Equal($"{{{nl}\t{nl}}}", JsonUtility.PrettyPrintJson("{}"));
        // The key ends in an escaped backslash, so the quote after it closes the string; the
        // braces, comma and colon inside the value must not cause breaks or blanks.
        Assert.Equal($"{{{nl}\t\"k\\\\\": \"{{a,b}}:\\\"\"{nl}}}", JsonUtility.PrettyPrintJson("{\"k\\\\\":\"{a,b}:\\\"\"}"));
        Assert.Equal("\"\"", Json.Enquote(null));
    }
}
