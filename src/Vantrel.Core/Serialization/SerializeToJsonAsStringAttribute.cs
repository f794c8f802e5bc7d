namespace Vantrel.Serialization;

/// <summary>The value (enumeration, number, boolean, character) is written as quoted text; an enumeration by member name.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Enum)]
public sealed class SerializeToJsonAsStringAttribute : Attribute;
