namespace Vantrel.Utility;

/// <summary>The text format the editor's inspector uses for a field; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TimeSpanFormatAttribute(string format) : Attribute
{
    public string Format { get; } = format;
}
