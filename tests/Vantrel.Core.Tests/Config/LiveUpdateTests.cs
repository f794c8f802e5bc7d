/*
 * Checks how a patch given to Config.Update reaches a node object that the config has already
 * handed out. Each test starts an SdkHost, gets a config and its SampleNode from Load, applies a
 * JSON patch, and then reads that same node, the captured log or a notification count. Load has to
 * come before the patch, because the subject is the change to a live object and not a fresh read.
 */
using Vantrel.Serialization;
using Vantrel.Tests.Support;

namespace Vantrel.Tests.Config;

public class LiveUpdateTests
{
    private const string Data = "{\"sample\":{\"text\":\"a\",\"numbers\":[1,2,3],\"fixedNumbers\":[1,2,3],\"map\":{\"known\":\"1\"}}}";

    [Fact]
    public void AListGrowsToThePatchedIndexWhileAFixedArrayRefusesToGrow()
    {
        using var sdk = new SdkHost();
        var (config, node) = Load();

        // Index 5 lies past the end of both three-element collections. The list is padded with 0
        // at indexes 3 and 4 before 9 lands at 5; the array keeps its length and values, and the
        // log tells of the refusal.
        config.Update(Json.GetPropertyTreeFromJson("{\"sample\":{\"numbers\":{\"5\":\"9\"},\"fixedNumbers\":{\"5\":\"9\"}}}"));

        Assert.Equal([1, 2, 3, 0, 0, 9], node.numbers);
        Assert.Equal([1, 2, 3], node.fixedNumbers);
        Assert.True(sdk.LogsContain("Dynamic expansion of arrays is not supported through reflection. Array will not be updated!"));
    }

    [Fact]
    public void AMapTakesNewValuesOfKnownKeysOnlyAndNullInAnyCaseClearsAText()
    {
        using var sdk = new SdkHost();
        var (config, node) = Load();

        // The tree and the typed map part ways here: the tree stores "unknown", but the dictionary
        // takes values just for keys it already holds.
        config.Update(Json.GetPropertyTreeFromJson("{\"sample\":{\"map\":{\"known\":\"2\",\"unknown\":\"3\"},\"text\":\"NULL\"}}"));

        Assert.Equal(new Dictionary<string, int> { ["known"] = 2 }, node.map);
        Assert.Null(node.text);
        Assert.Equal("3", config.GetProperty("sample/map/unknown")!.Value);
    }

    [Fact]
    public void AnUnknownFieldIsReportedAndTheRecordIsStillNotified()
    {
        using var sdk = new SdkHost();
        var (config, node) = Load();
        var notified = 0;
        node.UpdatedExternally += () => notified++;

        // SampleNode has no field x, so no field is written, yet the event must still fire exactly
        // once.
        config.Update(Json.GetPropertyTreeFromJson("{\"sample\":{\"x\":\"1\"}}"));

        Assert.Equal(1, notified);
        Assert.True(sdk.LogsContain($"Could not find field `x` for object of type <{typeof(SampleNode).FullName}>"));
    }

    /// <summary>
    /// Each row pairs one misshapen value with one good one: an object for a text, a scalar for a
    /// list, a negative list index. The first number becomes 7 only where the list is the good
    /// half; elsewhere it stays 1 as loaded.
    /// </summary>
    [Theory]
    [InlineData("{\"sample\":{\"text\":{\"nested\":\"1\"},\"numbers\":{\"0\":\"7\"}}}", "text", "a", 7)]
    [InlineData("{\"sample\":{\"numbers\":\"7\",\"text\":\"b\"}}", "numbers", "b", 1)]
    [InlineData("{\"sample\":{\"numbers\":{\"-1\":\"7\"},\"text\":\"b\"}}", "-1", "b", 1)]
    public void AValueOfTheWrongShapeIsReportedAndTheRestOfThePatchStillArrives(string patch, string refusedKey, string expectedText, int expectedFirstNumber)
    {
        using var sdk = new SdkHost();
        var (config, node) = Load();
        var notified = 0;
        node.UpdatedExternally += () => notified++;

        config.Update(Json.GetPropertyTreeFromJson(patch));

        Assert.True(sdk.LogsContain($"Could not update `{refusedKey}` of object of type <"));
        Assert.Equal(expectedText, node.text);
        Assert.Equal(expectedFirstNumber, node.numbers[0]);
        Assert.Equal(1, notified);
    }

    private static (Vantrel.Config Config, SampleNode Node) Load()
    {
        var config = new Vantrel.Config(Json.GetPropertyTreeFromJson(Data));
        return (config, config.GetConfigNode<SampleNode>()!);
    }

    public sealed class SampleNode : ConfigNode
    {
        public const string ConfigKey = "sample";

        public string? text = "";
        public List<int> numbers = [];
        public int[] fixedNumbers = [];
        public Dictionary<string, int> map = [];

        public override string Key => ConfigKey;
    }
}
