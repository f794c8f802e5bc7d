using System.Reflection;

namespace Vantrel.Serialization;

/// <summary>
/// One field of a schema: its title, the field itself (none at the top level), whether an inspector hides it,
/// and the types its value may have, with their references into the schema's type definitions.
/// </summary>
public sealed class SchemaFieldDefinition
{
    public string title = "";
    public FieldInfo? fieldInfo;
    public bool hideInInspector;
    public bool isGeneric;
    public List<Type> possibleTypes = [];
    public List<string> possibleTypesId = [];
}
