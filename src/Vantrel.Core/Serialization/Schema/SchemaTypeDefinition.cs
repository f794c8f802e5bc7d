namespace Vantrel.Serialization;

/// <summary>How a schema describes one type; plain types need nothing beyond their type word.</summary>
public class SchemaTypeDefinition
{
    public SchemaTypeDefinition(string type)
    {
        this.type = type;
    }

    public string type;
}
