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

        config.Update(Json.GetPropertyTreeFromJson("{\"sample\":{\"x\":\"1\"}}"));

        Assert.Equal(1, notified);
        Assert.True(sdk.LogsContain($"Could not find field `x` for object of type <{typeof(SampleNode).FullName}>"));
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
