namespace Vantrel.Serialization;

/// <summary>Leaves the field out of JSON.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DontSerializeToJsonAttribute : Attribute;
