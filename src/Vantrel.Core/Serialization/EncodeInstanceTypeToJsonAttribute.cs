namespace Vantrel.Serialization;

/// <summary>The object is written with its type tag "core_InstanceType".</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Field)]
public sealed class EncodeInstanceTypeToJsonAttribute : Attribute;
