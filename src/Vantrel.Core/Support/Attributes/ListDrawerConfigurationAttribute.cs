namespace Vantrel.Utility;

/// <summary>How the editor's inspector draws a list field; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ListDrawerConfigurationAttribute : Attribute
{
    public bool Expanded { get; set; }

    public bool ShowIndexLabels { get; set; }
}
