namespace Vantrel.Utility;

/// <summary>Shapes how the editor's inspector shows a configuration field; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DisableEditAttribute : Attribute;
