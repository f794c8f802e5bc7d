namespace Vantrel.Serialization;

/// <summary>An enumeration: each member name with its integer value as text.</summary>
public sealed class EnumSchemaTypeDefinition : SchemaTypeDefinition
{
    public EnumSchemaTypeDefinition(Dictionary<string, string> values)
        : base(SchemaTypes.Enum)
    {
        this.values = values;
    }

    public Dictionary<string, string> values;
}
