namespace Vantrel.Serialization;

/// <summary>The description of a set of record types: top-level fields by name and type definitions by type reference.</summary>
public sealed class Schema
{
    public Dictionary<string, SchemaFieldDefinition> fields = new(StringComparer.Ordinal);
    public Dictionary<string, SchemaTypeDefinition> types = new(StringComparer.Ordinal);

    public SchemaTypeDefinition? GetTypeDefinition(Type type) => GetTypeDefinitionForRef(JsonSchemaGenerator.GetTypeReference(type));

    public SchemaTypeDefinition? GetTypeDefinitionForRef(string typeReference) => types.GetValueOrDefault(typeReference);

    /// <summary>A top-level field when <paramref name="ownerType"/> is none, else a field of that record type.</summary>
    public SchemaFieldDefinition? GetFieldDefinition(string fieldName, Type? ownerType)
    {
        if (ownerType is null)
            return fields.GetValueOrDefault(fieldName);
        return GetTypeDefinition(ownerType) is ComplexSchemaTypeDefinition complex
            ? complex.properties.Find(property => property.title == fieldName)
            : null;
    }
}
