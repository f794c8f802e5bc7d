namespace Vantrel.Serialization;

/// <summary>A record: one field definition per field it is written with, in declaration order.</summary>
public sealed class ComplexSchemaTypeDefinition : SchemaTypeDefinition
{
    public ComplexSchemaTypeDefinition()
        : base(SchemaTypes.Object)
    {
    }

    public List<SchemaFieldDefinition> properties = [];
}
