/*
 * Supplies record types whose fields cover the cases the serializer must tell apart. GenericNode
 * has GenericObject fields directly, inside a nested object and inside list elements, which gives
 * paths of different depth.
 */
using System.ComponentModel;
using Vantrel.Serialization;

namespace Vantrel.Tests.Serialization.Records;

public class GenericHolder
{
    [GenericObject]
    public object? tagged;
}

public class GenericNode : SerializedConfigNode
{
    public int plain = 1;
    [GenericObject]
    public IShape? shape;
    [GenericObject]
    public object? amount;
    /// <summary>
    /// Created up front, so a test can set inner.tagged or add holders without building them first.
    /// </summary>
    public GenericHolder inner = new();
    public List<GenericHolder> holders = [];

    public override string Key => "genericNode";
}

public class LegacyProvider : SerializedConfigNode, ILegacyGenericDataProvider
{
    public List<GenericObjectNode>? LegacyGenericData { get; set; }

    public override string Key => "legacy";
}

public class SchemaRecord
{
    public int count;
    public string? name;
    public Mood mood;
    [Browsable(false)]
    public double ratio;
    public IShape? shape;
    public List<SchemaRecord> children = [];
    public bool[] flags = [];
}
