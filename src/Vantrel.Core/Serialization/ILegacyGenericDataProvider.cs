namespace Vantrel.Serialization;

/// <summary>A generic data owner that may still hold its data in the older flat node list.</summary>
public interface ILegacyGenericDataProvider : IGenericDataProvider
{
    List<GenericObjectNode>? LegacyGenericData { get; set; }
}
