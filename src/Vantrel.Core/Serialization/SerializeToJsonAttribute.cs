namespace Vantrel.Serialization;

/// <summary>Takes a non-public field, or a public one marked not-serialized, into JSON.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeToJsonAttribute : Attribute;
