namespace Vantrel.Utility;

/// <summary>An editor choice for a configuration field; empty at run time.</summary>
[Obsolete("Substate functionality is obsolete. Use StateSelectorAttribute instead.")]
public sealed class SubStateSelectorAttribute : SelectorAttribute;
