namespace Vantrel.CrossPromo;

/// <summary>One distinct creative file and the ads waiting for it; an ad may wait more than once.</summary>
public class AssetRequest
{
    public AssetRequest(string remoteUrl, bool isContent, AdData element)
    {
        this.remoteUrl = remoteUrl;
        this.isContent = isContent;
        elements.Add(element);
    }

    public string remoteUrl;

    /// <summary>Empty until the file arrived.</summary>
    public string localUrl = "";

    /// <summary>True for a content file (the video asset), false for a host page.</summary>
    public bool isContent;

    public bool isBeingDownloaded;

    public List<AdData> elements = [];

    /// <summary>Its key in the waiting queue while it waits there.</summary>
    internal float Priority { get; set; }
}
