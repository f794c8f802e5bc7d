namespace Vantrel.Utility;

/// <summary>An editor choice for a configuration field; empty at run time.</summary>
public sealed class StateSelectorAttribute : SelectorAttribute;
