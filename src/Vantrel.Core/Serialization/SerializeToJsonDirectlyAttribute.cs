namespace Vantrel.Serialization;

/// <summary>An enumerable type written as an object with its fields instead of as an array.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class SerializeToJsonDirectlyAttribute : Attribute;
