using Vantrel.Utility;

namespace Vantrel.Assets;

/// <summary>Offers the configured resource identifiers ("CoreAssets/resources", field "identifier") in the editor.</summary>
public sealed class AssetsResourceSelectorAttribute : SelectorAttribute
{
    public const string ConfigPath = "CoreAssets/resources";
    public const string FieldName = "identifier";
}
