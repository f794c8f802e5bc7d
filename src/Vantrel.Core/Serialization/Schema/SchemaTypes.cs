namespace Vantrel.Serialization;

/// <summary>The type words of a schema's type definitions.</summary>
public static class SchemaTypes
{
    public const string String = "string";
    public const string Integer = "integer";
    public const string Decimal = "decimal";
    public const string Boolean = "boolean";
    public const string Array = "array";
    public const string Enum = "enum";
    public const string Object = "object";
}
