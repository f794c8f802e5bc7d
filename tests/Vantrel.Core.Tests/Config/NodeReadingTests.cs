/*
 * Checks what Config.GetConfigNode returns when reading a node fails, and that the config keeps
 * hold of a node it has handed out. The failure tests put the trigger into the JSON, request the
 * node, and expect the values of its field initialisers plus a log entry instead of an exception.
 * The identity test changes a node in a helper, forces a garbage collection and requests the node
 * again.
 */
using System.Runtime.CompilerServices;
using Vantrel.Serialization;
using Vantrel.Tests.Support;

namespace Vantrel.Tests.Config;

public class NodeReadingTests
{
    /// <summary>
    /// The first value travels through the JSON into ThrowingNode.failure, which picks the
    /// exception. FormatException is logged with a message of its own; the other rows are logged
    /// with the name of the exception type.
    /// </summary>
    [Theory]
    [InlineData("format", "Json deserialization exception.\n")]
    [InlineData("keyNotFound", "Error while deserializing config for key throwing:\nKeyNotFoundException\n")]
    [InlineData("notSupported", "Error while deserializing config for key throwing:\nNotSupportedException\n")]
    [InlineData("overflow", "Error while deserializing config for key throwing:\nOverflowException\n")]
    [InlineData("own", "Error while deserializing config for key throwing:\nNodeFault\n")]
    public void ANodeTypeThatRaisesAnyErrorWhileBeingReadIsLoggedAndGivesTheDefaultRecord(string failure, string logged)
    {
        using var sdk = new SdkHost();
        var config = new Vantrel.Config(Json.GetPropertyTreeFromJson("{\"throwing\":{\"failure\":\"" + failure + "\",\"value\":\"5\"}}"));

        var node = config.GetConfigNode<ThrowingNode>();

        Assert.NotNull(node);
        // The JSON held a failure word and the value 5, so getting the initial values back shows
        // that nothing read before the throw survives.
        Assert.Equal(("", 1), (node.failure, node.value));
        Assert.True(sdk.LogsContain(logged), string.Join("\n", sdk.Logs.Messages));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ANodeTaggedAsAnUnrelatedTypeGivesTheDefaultRecordWhetherErrorsAreRaisedOrReported(bool raise)
    {
        using var sdk = new SdkHost();
        if (raise)
            SdkErrors.Raise();
        else
            SdkErrors.Report();
        // The tag names an existing type that is no KeptNode, so it fails on assignability and not
        // on lookup. The text "tagged" beside it must not reach the result.
        var config = new Vantrel.Config(Json.GetPropertyTreeFromJson(
            "{\"kept\":{\"core_InstanceType\":\"" + typeof(Initialization.ServicesFacadeConfigNode).FullName + ", Vantrel.Core\",\"text\":\"tagged\"}}"));

        var node = config.GetConfigNode<KeptNode>();

        Assert.Equal("default", node?.text);
        Assert.True(sdk.LogsContain("is not assignable to '" + typeof(KeptNode).FullName + "'"));
    }

    /// <summary>
    /// The second row has no entry for the node, so the object is built from defaults and must be
    /// kept just the same.
    /// </summary>
    [Theory]
    [InlineData("{\"kept\":{\"text\":\"shipped\"}}")]
    [InlineData("{}")]
    public void ANodeChangedInMemoryIsTheSameObjectOnTheNextRequestAfterAGarbageCollection(string data)
    {
        using var sdk = new SdkHost();
        var config = new Vantrel.Config(Json.GetPropertyTreeFromJson(data));
        var changed = ChangeInMemory(config);

        // The test holds only a weak reference now, so the object survives the collection only if
        // the config refers to it strongly. Otherwise the next request would build a new node with
        // "shipped" or "default" as its text.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var again = config.GetConfigNode<KeptNode>()!;

        Assert.Equal("changed", again.text);
        Assert.True(changed.TryGetTarget(out var first));
        Assert.Same(first, again);
    }

    /// <summary>
    /// Inlining could leave the local node in the caller's frame, where it might stay alive through
    /// the collection and let the test pass for the wrong reason.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<KeptNode> ChangeInMemory(Vantrel.Config config)
    {
        var node = config.GetConfigNode<KeptNode>()!;
        node.text = "changed";
        return new WeakReference<KeptNode>(node);
    }

    public sealed class KeptNode : ConfigNode
    {
        public const string ConfigKey = "kept";

        public string text = "default";

        public override string Key => ConfigKey;
    }

    public sealed class ThrowingNode : ConfigNode
    {
        public const string ConfigKey = "throwing";

        public string failure = "";
        public int value = 1;

        public override string Key => ConfigKey;

        /// <summary>
        /// Relies on the fields being filled before this hook runs. A word without an arm of its
        /// own, such as "own", ends in NodeFault.
        /// </summary>
        public override void OnDeserialization(object? sender) => throw failure switch
        {
            "format" => new FormatException("The node's data is malformed."),
            "keyNotFound" => new KeyNotFoundException("The node looked up a missing entry."),
            "notSupported" => new NotSupportedException("The node refuses its data."),
            "overflow" => new OverflowException("The node's value does not fit."),
            _ => new NodeFault(),
        };
    }

    /// <summary>
    /// Derives directly from Exception, so a reader that caught just a list of framework types
    /// would let it escape.
    /// </summary>
    public sealed class NodeFault : Exception
    {
        public NodeFault()
            : base("The node type's own error.")
        {
        }
    }
}
