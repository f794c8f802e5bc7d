namespace Vantrel.Utility;

/// <summary>A coloured header above a field in the editor's inspector; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class ColoredHeaderAttribute(string header, string color = "#FFFFFF") : Attribute
{
    public string Header { get; } = header;

    public string Color { get; } = color;
}
