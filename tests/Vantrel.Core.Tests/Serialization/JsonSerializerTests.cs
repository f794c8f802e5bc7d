/*
 * Checks how objects become JSON text and come back: which fields are written and under what
 * names, how scalars, enums, collections and type tags are represented, and what happens to input
 * that does not fit. Most tests compare the exact text, so field order and number formats are part
 * of the contract. The records come from the Records namespace, and their initial values supply
 * much of the expected output.
 */
using Engine.Logging;
using Vantrel.Tests.Serialization.Records;
using Vantrel.Tests.Support;
using Vantrel.Serialization;

namespace Vantrel.Tests.Serialization;

public class JsonSerializerTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so raising mode is restored even after a
    /// test that switches to reporting.
    /// </summary>
    public JsonSerializerTests() => SdkErrors.Raise();

    [Fact]
    public void RecordsAreWrittenByFieldsAndReadBack()
    {
        var json = Json.SerializeToString(new Simple());
        Assert.Equal("{\"a\":\"x\",\"b\":5,\"c\":{\"d\":true}}", json);
        // The member "unknown" has no matching field and is skipped without an error, even in
        // raising mode.
        var read = Json.DeserializeFromString<Simple>("{\"a\":\"y\",\"b\":6,\"c\":{\"d\":false},\"unknown\":1}")!;
        Assert.Equal(("y", 6, false), (read.a, read.b, read.c!.d));
        // A derived class's own fields are written before those it inherits.
        Assert.Equal("{\"ownValue\":2,\"baseValue\":1}", Json.SerializeToString(new DerivedRecord()));
    }

    /// <summary>
    /// Both names fill the same field, so when both occur the later one in the text wins, whichever
    /// name it uses.
    /// </summary>
    [Theory]
    [InlineData("{\"app_id\":\"alias\"}", "alias")]
    [InlineData("{\"appId\":\"name\"}", "name")]
    [InlineData("{\"appId\":\"name\",\"app_id\":\"later\"}", "later")]
    [InlineData("{\"app_id\":\"early\",\"appId\":\"later\"}", "later")]
    public void AliasesAreWrittenAndReadUnderEitherName(string json, string expected)
    {
        // Writing uses the alias only.
        Assert.Equal("{\"app_id\":\"v\"}", Json.SerializeToString(new Aliased { appId = "v" }));
        Assert.Equal(expected, Json.DeserializeFromString<Aliased>(json)!.appId);
    }

    [Fact]
    public void ScalarsUseInvariantTextsAndRoundTrip()
    {
        var json = Json.SerializeToString(new Scalars());
        // A plain enum is written as its number and a char as its code, while the attribute turns
        // Named into its name and quoted into a string. The private field marked for serialization
        // appears; skipped and excluded do not.
        Assert.Equal("{\"mood\":3,\"named\":\"Second\",\"letter\":65,\"when\":\"2024-05-06T07:08:09\",\"span\":\"1.02:03:04.5000000\",\"ratio\":0.1,\"quoted\":\"7\",\"optional\":null,\"text\":\"t\",\"hidden\":4}", json);
        // Reading accepts more forms than writing produces: an enum by name, a char as text, and
        // 2.5e1 for 25. The value given for skipped is ignored, so that field keeps 9.
        var read = Json.DeserializeFromString<Scalars>("{\"mood\":\"Happy\",\"named\":\"First\",\"letter\":\"B\",\"when\":\"2020-01-02T03:04:05\",\"span\":\"00:00:10\",\"ratio\":2.5e1,\"quoted\":\"8\",\"optional\":12,\"text\":null,\"hidden\":6,\"skipped\":1}")!;
        Assert.Equal((Mood.Happy, Named.First, 'B', new DateTime(2020, 1, 2, 3, 4, 5), TimeSpan.FromSeconds(10), 25.0, 8, 12L, null, 6, 9),
            (read.mood, read.named, read.letter, read.when, read.span, read.ratio, read.quoted, read.optional, read.text, read.Hidden, read.skipped));
        // The numeric forms that writing produces must be read as well.
        Assert.Equal('A', Json.DeserializeFromString<Scalars>("{\"letter\":65}")!.letter);
        Assert.Equal(Mood.Happy, Json.DeserializeFromString<Scalars>("{\"mood\":3}")!.mood);
    }

    [Fact]
    public void EnumMemberInAnotherCaseLogsTheFieldAndFailsTheReading()
    {
        using var capture = new LogCapture();
        // Member names are matched by case, so "happy" does not find Happy. The field and value
        // are logged before the exception reaches the caller.
        Assert.Throws<ArgumentException>(() => Json.DeserializeFromString<Scalars>("{\"mood\":\"happy\"}"));
        Assert.Contains("Can't parse and match type for field: mood with value 'happy'", capture.Messages);
    }

    [Theory]
    [InlineData(StringNullTreatment.Default, null)]
    [InlineData(StringNullTreatment.NullToString, "null")]
    public void NullLeafForTextFollowsTheTreatment(StringNullTreatment treatment, string? expected)
    {
        Assert.Equal(expected, Json.DeserializeFromString<Simple>("{\"a\":null}", treatment)!.a);
    }

    [Fact]
    public void InterfaceFieldsCarryTheTypeTagAndReadBackAsTheRecordType()
    {
        var drawing = new Drawing { backdrop = new Gradient { steps = 5 }, main = new Square { side = 3 }, shapes = [new Circle { radius = 2 }, new Square()] };
        var json = Json.SerializeToString(drawing);
        // The tag is the full type name and the short assembly name, without version or culture.
        var gradientTag = $"\"core_InstanceType\":\"{typeof(Gradient).FullName}, Vantrel.Core.Tests\"";
        var squareTag = $"\"core_InstanceType\":\"{typeof(Square).FullName}, Vantrel.Core.Tests\"";
        // The tag comes first in the object, ahead of the type's own fields and then the inherited
        // colour. An abstract base class gets a tag just as an interface does.
        Assert.StartsWith($"{{\"backdrop\":{{{gradientTag},\"steps\":5,\"colour\":\"blue\"}},\"main\":{{{squareTag},\"side\":3}},\"shapes\":[{{\"core_InstanceType\"", json);
        var read = Json.DeserializeFromString<Drawing>(json)!;
        Assert.Equal(5, Assert.IsType<Gradient>(read.backdrop).steps);
        Assert.Equal(9, Assert.IsType<Square>(read.main).Size);
        Assert.Equal([typeof(Circle), typeof(Square)], read.shapes.Select(s => s.GetType()));
        // Size is calculated from the field that was read: 3 * 2 * 2 = 12.
        Assert.Equal(12, read.shapes[0].Size);
    }

    [Theory]
    [InlineData("Vantrel.Tests.Serialization.Records.Simple, Vantrel.Core.Tests")]
    public void TypeTagOutsideTheDeclaredTypeIsRefusedAndNothingIsCreated(string tag)
    {
        // Simple exists but does not implement IShape, so it cannot go into the field main.
        var json = $"{{\"main\":{{\"core_InstanceType\":\"{tag}\",\"side\":1}}}}";
        Assert.Throws<InvalidCastException>(() => Json.DeserializeFromString<Drawing>(json));

        // In reporting mode the same text no longer throws: the field is left null, the mismatch
        // is logged and the Drawing is still returned.
        SdkErrors.Report();
        using var capture = new LogCapture();
        Assert.Null(Json.DeserializeFromString<Drawing>(json)!.main);
        Assert.Contains(capture.Messages, m => m.Contains("is not assignable to 'Vantrel.Tests.Serialization.Records.IShape'", StringComparison.Ordinal));
    }

    [Fact]
    public void ContainersRoundTripWithEnumKeysAndElementOrder()
    {
        var containers = new Containers
        {
            numbers = [3, 1, 2],
            grid = new[,] { { 1, 2 }, { 3, 4 }, { 5, 6 } },
            names = ["a", null],
            byMood = new() { [Mood.Calm] = 1, [Mood.Happy] = 2 },
            inners = new() { ["k"] = new Inner { d = true } },
        };
        var json = Json.SerializeToString(containers);
        // The grid has three rows of two and is written row by row as nested arrays. Enum keys are
        // written by name, although enum values are written as numbers.
        Assert.Equal("{\"numbers\":[3,1,2],\"grid\":[[1,2],[3,4],[5,6]],\"names\":[\"a\",null],\"byMood\":{\"Calm\":1,\"Happy\":2},\"inners\":{\"k\":{\"d\":true}}}", json);
        var read = Json.DeserializeFromString<Containers>(json)!;
        Assert.Equal([3, 1, 2], read.numbers);
        Assert.Equal(containers.grid, read.grid);
        // A null element is written as null but comes back as the text "null", unlike a null
        // string field, which stays null under the default treatment.
        Assert.Equal(["a", "null"], read.names);
        Assert.Equal(containers.byMood, read.byMood);
        Assert.True(read.inners["k"].d);
    }

    /// <summary>
    /// Pairs each field name with a function that turns the field's contents into text, so one test
    /// body can compare collections of different types. The map is sorted by key to make that text
    /// independent of dictionary order.
    /// </summary>
    public static TheoryData<string, Func<InterfaceCollections, string>> InterfaceTypedFields => new()
    {
        { "sequence", c => string.Join(",", c.sequence) },
        { "collection", c => string.Join(",", c.collection) },
        { "list", c => string.Join(",", c.list) },
        { "readOnlyCollection", c => string.Join(",", c.readOnlyCollection) },
        { "readOnlyList", c => string.Join(",", c.readOnlyList) },
        { "map", c => string.Join(",", c.map.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}")) },
        { "readOnlyMap", c => string.Join(",", c.readOnlyMap.Select(p => $"{p.Key}={p.Value.d}")) },
    };

    [Theory]
    [MemberData(nameof(InterfaceTypedFields))]
    public void CollectionFieldsTypedByAnInterfaceRoundTripIntoTheCollectionThatImplementsIt(string field, Func<InterfaceCollections, string> contents)
    {
        var written = new InterfaceCollections
        {
            sequence = new List<int> { 3, 1, 2 },
            collection = new List<int> { 4, 5 },
            list = new List<int> { 6 },
            readOnlyCollection = new List<int> { 7, 8 },
            readOnlyList = new List<string> { "a", "b" },
            map = new Dictionary<Mood, int> { [Mood.Calm] = 1, [Mood.Happy] = 2 },
            readOnlyMap = new Dictionary<string, Inner> { ["k"] = new Inner { d = true } },
        };

        var read = Json.DeserializeFromString<InterfaceCollections>(Json.SerializeToString(written))!;

        // Without this check, a selector that gave empty text on both sides would pass.
        Assert.NotEmpty(contents(written));
        Assert.Equal(contents(written), contents(read));
        // Ties the label to a real field, so renaming the field without its entry fails.
        Assert.NotNull(typeof(InterfaceCollections).GetField(field));
    }

    [Fact]
    public void MixedUntypedListKeepsItsOrder()
    {
        var list = Json.DeserializeFromString<List<object>>("[{\"x\":1}, 2, [\"y\"], null]")!;
        // With no type to guide it, an object becomes a dictionary, an array becomes object[] and
        // a number stays as its text.
        Assert.Equal("1", Assert.IsType<Dictionary<string, object>>(list[0])["x"]);
        Assert.Equal("2", list[1]);
        Assert.Equal(["y"], Assert.IsType<object[]>(list[2]));
        Assert.Null(list[3]);
        // Since the numbers were kept as text, they are written back in quotes.
        Assert.Equal("[{\"x\":\"1\"},\"2\",[\"y\"],null]", Json.SerializeToString(list));
    }

    [Fact]
    public void MapWithARecordKeyIsWrittenAsNullWithAnError()
    {
        using var capture = new LogCapture();
        // A key type that cannot be written does not throw even in raising mode; the whole map
        // becomes null and one error is logged.
        Assert.Equal("{\"map\":null}", Json.SerializeToString(new RecordKeyed()));
        Assert.Equal($"Type {typeof(Inner).FullName} can't be used as a key in serialized dictionary!", Assert.Single(capture.Messages));
    }

    [Fact]
    public void TreesAndPrettyTextPassThrough()
    {
        var tree = Json.GetPropertyTreeFromJson("{\"a\":[1,{\"b\":2}]}");
        // Asking for a PropertyTree returns the same instance, so changes to the result also
        // change the source.
        Assert.Same(tree, Json.DeserializeFromPropertyTree<PropertyTree>(tree));
        Assert.Equal("{\"a\":[1,{\"b\":2}]}", Json.SerializeToString(tree));
        Assert.Equal(JsonUtility.PrettyPrintJson("{\"a\":\"x\",\"b\":5,\"c\":{\"d\":true}}"), Json.SerializeToString(new Simple(), prettyPrint: true));
        Assert.Throws<ArgumentException>(() => Json.DeserializeFromPropertyTree<Simple>(null));
    }
}
