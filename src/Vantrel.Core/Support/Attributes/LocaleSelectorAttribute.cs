namespace Vantrel.Utility;

/// <summary>An editor choice for a configuration field; empty at run time.</summary>
[Obsolete("LocaleSelectorAttribute is obsolete. Use LanguageSelectorAttribute instead.")]
public sealed class LocaleSelectorAttribute : SelectorAttribute;
