namespace Vantrel.Serialization;

/// <summary>A tree leaf read from JSON: its text and the JSON kind it was written as.</summary>
public class JsonProperty : SmartProperty<string>
{
    public JsonProperty()
    {
    }

    public JsonProperty(string value)
        : this(value, JsonObjectType.String)
    {
    }

    public JsonProperty(string value, JsonObjectType objectType)
        : base(value)
    {
        ObjectType = objectType;
    }

    public JsonObjectType ObjectType { get; }

    /// <summary>Written in quotes: true exactly for strings.</summary>
    public bool EnquoteValue => ObjectType == JsonObjectType.String;
}
