using Vantrel.Utility;

namespace Vantrel.Assets;

/// <summary>Offers a resource's variant identifiers in the editor; empty at run time.</summary>
public sealed class AssetsResourceVariantSelectorAttribute : SelectorAttribute;
