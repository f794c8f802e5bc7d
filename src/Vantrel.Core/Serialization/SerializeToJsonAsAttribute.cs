namespace Vantrel.Serialization;

/// <summary>The field is written under <see cref="Alias"/> and read under its name or the alias.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeToJsonAsAttribute(string alias) : Attribute
{
    public string Alias { get; } = alias;
}
