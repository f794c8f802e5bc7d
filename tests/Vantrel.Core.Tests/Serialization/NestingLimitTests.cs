/*
 * Checks that nesting is limited to Json.MaxDepth in each direction: reading text, writing trees
 * and serializing object graphs. Going one level too deep must raise InvalidJsonFormatException,
 * because running out of stack would end the process and cannot be caught. The other side is
 * checked too: text exactly at the limit must pass through all these operations on a thread with a
 * small stack. Small helpers build the nested inputs to a given depth.
 */
using Vantrel.Serialization;
using Vantrel.Tests.Support;

namespace Vantrel.Tests.Serialization;

public class NestingLimitTests
{
    /// <summary>
    /// One MiB, in bytes. Raising Json.MaxDepth or using more stack per level is what could make
    /// the test at the limit fail.
    /// </summary>
    private const int SmallThreadStack = 1024 * 1024;

    public NestingLimitTests() => SdkErrors.Raise();

    /// <summary>
    /// Depth 2 gives {"a":{"a":"x"}}.
    /// </summary>
    private static string NestedObjects(int depth) => string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "\"x\"" + new string('}', depth);

    private static string NestedArrays(int depth) => new string('[', depth) + new string(']', depth);

    /// <summary>
    /// The root counts as the first level, so the loop starts at 1 and depth 3 gives the root and
    /// two descendants.
    /// </summary>
    private static PropertyTree NestedTree(int depth)
    {
        var root = new PropertyTree();
        var level = root;
        for (var i = 1; i < depth; i++)
        {
            var child = new PropertyTree();
            level.AddPropertyTree("a", child);
            level = child;
        }

        return root;
    }

    /// <summary>
    /// Two texts are one level too deep, and two are far beyond the limit, one of them never
    /// closed. The last puts MaxDepth arrays inside one object, which shows that objects and arrays
    /// count towards the same limit.
    /// </summary>
    public static TheoryData<string> TooDeepTexts => new()
    {
        NestedObjects(Json.MaxDepth + 1),
        NestedArrays(Json.MaxDepth + 1),
        NestedObjects(100_000),
        new string('[', 50_000),
        "{\"k\":" + NestedArrays(Json.MaxDepth) + "}",
    };

    [Theory]
    [MemberData(nameof(TooDeepTexts))]
    public void TextNestedBeyondTheLimitIsAFormatError(string json)
    {
        var error = Assert.Throws<InvalidJsonFormatException>(() => Json.GetPropertyTreeFromJson(json));
        Assert.Contains($"nested deeper than {Json.MaxDepth} levels", error.Message);
    }

    [Fact]
    public void TextAtTheLimitIsReadWrittenMergedAndSerializedOnASmallThreadStack()
    {
        var json = NestedObjects(Json.MaxDepth);
        var arrays = NestedArrays(Json.MaxDepth);
        string? written = null, writtenArrays = null, serialized = null;
        // An exception that escaped the thread would end the test process, so it is kept and
        // asserted after Join.
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                var tree = Json.GetPropertyTreeFromJson(json);
                written = Json.GetJsonFromPropertyTree(tree);
                writtenArrays = Json.GetJsonFromPropertyTree(Json.GetPropertyTreeFromJson(arrays));
                var untyped = Json.DeserializeFromString<object>(json);
                serialized = Json.SerializeToString(untyped);
                var config = new Vantrel.Config(Json.GetPropertyTreeFromJson(json));
                // Merging a tree into a configuration of the same shape makes the merge go down
                // through all the levels.
                config.Update(Json.GetPropertyTreeFromJson(json));
                JsonUtility.PrettyPrintJson(written);
            }
            catch (Exception e)
            {
                failure = e;
            }
        }, SmallThreadStack);
        thread.Start();
        thread.Join();

        // Checked first, since after a failure the texts below may still be null and would hide
        // the cause.
        Assert.Null(failure);
        Assert.Equal(json, written);
        Assert.Equal(arrays, writtenArrays);
        Assert.Equal(json, serialized);
    }

    [Fact]
    public void TreesAndObjectGraphsTooDeepToWriteAreFormatErrors()
    {
        // A tree built in code has not passed the reader's check, so writing and deserializing
        // must apply the limit themselves.
        var tree = NestedTree(Json.MaxDepth + 1);
        Assert.Throws<InvalidJsonFormatException>(() => Json.GetJsonFromPropertyTree(tree));
        Assert.Throws<InvalidJsonFormatException>(() => Json.DeserializeFromPropertyTree<object>(tree));

        // A list that contains itself has no end, so only the depth limit stops the serializer.
        var cycle = new List<object>();
        cycle.Add(cycle);
        Assert.Throws<InvalidJsonFormatException>(() => Json.SerializeToString(cycle));
        // Lists nested within the limit, with no cycle, are written normally.
        Assert.Equal("[[[]]]", Json.SerializeToString(new List<object> { new List<object> { new List<object>() } }));
    }
}
