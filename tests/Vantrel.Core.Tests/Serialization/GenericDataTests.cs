/*
 * Checks how values of loosely typed fields are stored by path in a node's own data and written
 * out again. The node tests fill that data with FillGenericDataForObject, or let the node read it
 * from serializedGenericData, and UpdateIfDirty turns changed data back into stored text. The
 * other tests convert a flat legacy node list into the same kind of tree and classify types by the
 * serializer that can hold them.
 */
using Engine.Logging;
using Vantrel.Serialization;
using Vantrel.Tests.Serialization.Records;
using Vantrel.Tests.Support;

namespace Vantrel.Tests.Serialization;

public class GenericDataTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one, theory rows
    /// included.
    /// </summary>
    public GenericDataTests() => SdkErrors.Raise();

    [Fact]
    public void GenericFieldsAreKeptByPathAndWrittenFromTheProvidersData()
    {
        var node = new GenericNode { shape = new Circle { radius = 2 }, amount = 5, inner = { tagged = Mood.Happy } };
        node.holders.Add(new GenericHolder { tagged = "text" });
        // The node serves both as the object whose fields are read and as the provider that
        // receives the data.
        JsonSerializer.FillGenericDataForObject(node, node);

        Assert.True(node.IsDirty);
        Assert.False(node.isUpToDateWithConfig);
        Assert.Equal(JsonSerializer.TypeTag(typeof(Circle)), node.GetGenericData("shape")!.GetProperty(JsonSerializer.EncodedTypeKey)!.Value);
        Assert.Equal("5", node.GetGenericData("/amount")!.GetProperty(JsonSerializer.EncodedValueKey)!.Value);
        Assert.NotNull(node.GetGenericData("inner/tagged"));
        Assert.NotNull(node.GetGenericData("holders/0/tagged"));
        // Must come before serializedGenericData is read below, because the filled data has only
        // marked the node dirty so far.
        node.UpdateIfDirty();
        Assert.False(node.IsDirty);

        // A node loaded from the stored text alone writes its generic fields from that data.
        var loaded = new GenericNode { serializedGenericData = node.serializedGenericData };
        // The empty holder gives the path holders/0/tagged an element to be written for; its own
        // tagged is null, so the "text" read back can only come from the stored data.
        loaded.holders.Add(new GenericHolder());
        var json = Json.SerializeToString(loaded);
        var read = Json.DeserializeFromString<GenericNode>(json)!;
        Assert.Equal(2, Assert.IsType<Circle>(read.shape).radius);
        Assert.Equal(5, Assert.IsType<int>(read.amount));
        Assert.Equal(Mood.Happy, Assert.IsType<Mood>(read.inner.tagged));
        Assert.Equal("text", Assert.IsType<string>(Assert.Single(read.holders).tagged));
        Assert.DoesNotContain("serializedGenericData", json, StringComparison.Ordinal);
    }

    [Fact]
    public void AnAbsentValueRemovesWhatWasStoredAndWithoutDataTheFieldItselfIsWritten()
    {
        var node = new GenericNode { amount = 5 };
        JsonSerializer.FillGenericDataForObject(node, node);
        node.amount = null;
        // The second fill meets null at a path that already holds 5 and has to remove that entry,
        // not leave the old value behind.
        JsonSerializer.FillGenericDataForObject(node, node);
        Assert.Null(node.GetGenericData("amount"));

        // No fill has run for this node, so there is no stored data and the output comes from the
        // fields: a tagged object for shape and a plain null for amount.
        var json = Json.SerializeToString(new GenericNode { shape = new Square() });
        Assert.Contains("\"shape\":{\"core_InstanceType\":\"" + JsonSerializer.TypeTag(typeof(Square)) + "\",\"side\":2}", json, StringComparison.Ordinal);
        Assert.Contains("\"amount\":null", json, StringComparison.Ordinal);
    }

    [Fact]
    public void DamagedStoredTextIsReportedAndKeptUntilTheDataChanges()
    {
        using var capture = new LogCapture();
        var node = new GenericNode { serializedGenericData = "{\"broken\":" };
        // Reading GenericData parses the stored text; a failed parse gives an empty tree and a log
        // entry but does not make the node dirty, so UpdateIfDirty leaves the text as it was.
        Assert.Empty(node.GenericData.PropertyTrees);
        Assert.Contains(capture.Messages, m => m.Contains("not valid JSON", StringComparison.Ordinal));
        node.UpdateIfDirty();
        Assert.Equal("{\"broken\":", node.serializedGenericData);
    }

    [Fact]
    public void LegacyNodeListsBecomeTreesAndMoveIntoTheProvider()
    {
        // Children point to entries by position in this flat list, with entry 0 as the root. The
        // root's child 9 lies past the four entries, and the array's child 1 is already used by
        // the root, which makes the two reported nodes; what remains is count = 3 and items =
        // ["a"].
        List<GenericObjectNode> nodes =
        [
            new() { valueType = JsonObjectType.Object, children = [new() { index = 1 }, new() { index = 2 }, new() { index = 9 }] },
            new() { key = "count", value = "3", valueType = JsonObjectType.Number },
            new() { key = "items", valueType = JsonObjectType.Array, children = [new() { index = 3 }, new() { index = 1 }] },
            new() { key = "0", value = "a" },
        ];
        using var capture = new LogCapture();
        var provider = new LegacyProvider { LegacyGenericData = nodes };

        Assert.True(LegacyGenericDataConverter.Convert(provider));
        Assert.Equal("{\"count\":3,\"items\":[\"a\"]}", Json.GetJsonFromPropertyTree(provider.GenericData));
        Assert.Equal(2, capture.Messages.Count(m => m.Contains("missing or repeated node", StringComparison.Ordinal)));
        Assert.Null(provider.LegacyGenericData);
        Assert.True(provider.IsDirty);
        // The first conversion set the legacy list to null, so a second call finds nothing to move
        // and returns false.
        Assert.False(LegacyGenericDataConverter.Convert(provider));
    }

    [Theory]
    [InlineData(typeof(int), SerializationSupport.Engine)]
    [InlineData(typeof(string), SerializationSupport.Engine)]
    [InlineData(typeof(Mood), SerializationSupport.Engine)]
    [InlineData(typeof(Simple), SerializationSupport.Engine)]
    [InlineData(typeof(List<Simple>), SerializationSupport.Engine)]
    [InlineData(typeof(int[]), SerializationSupport.Engine)]
    [InlineData(typeof(object), SerializationSupport.CoreGeneric)]
    [InlineData(typeof(IShape), SerializationSupport.CoreGeneric)]
    [InlineData(typeof(Dictionary<string, int>), SerializationSupport.CoreGeneric)]
    [InlineData(typeof(int[,]), SerializationSupport.CoreGeneric)]
    [InlineData(typeof(List<int[]>), SerializationSupport.CoreGeneric)]
    [InlineData(typeof(List<IShape>), SerializationSupport.CoreGeneric)]
    [InlineData(typeof(DateTime), SerializationSupport.CoreGeneric)]
    [InlineData(typeof(Action), SerializationSupport.None)]
    [InlineData(typeof(nint), SerializationSupport.None)]
    public void TypesAreClassifiedByWhoCanStoreThem(Type type, SerializationSupport expected) =>
        Assert.Equal(expected, JsonUtility.GetSerializationSupport(type));
}
