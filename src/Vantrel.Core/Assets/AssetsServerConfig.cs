namespace Vantrel.Assets;

public sealed class AssetsServerConfig
{
    /// <summary>Base URL of the asset server.</summary>
    public string url = "";
}
