namespace Vantrel;

/// <summary>Marks fields that authoring tools leave out when they write configuration.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DontSerializeToConfig : Attribute
{
}
