namespace Vantrel.Assets;

/// <summary>The side file of a cached file: its version and what the server said it is.</summary>
public sealed class AssetMetadata
{
    public uint fileVersion;
    public string? mimeType;
    public string? fileExtension;
}
