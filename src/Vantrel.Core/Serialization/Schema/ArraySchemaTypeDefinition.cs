namespace Vantrel.Serialization;

/// <summary>An array or list, described by the field definition of its elements.</summary>
public sealed class ArraySchemaTypeDefinition : SchemaTypeDefinition
{
    public ArraySchemaTypeDefinition(SchemaFieldDefinition element)
        : base(SchemaTypes.Array)
    {
        this.element = element;
    }

    public SchemaFieldDefinition element;
}
