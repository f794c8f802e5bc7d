namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>The server's answer to a queue request: one queue per ad unit.</summary>
[Serializable]
public class CrossPromoWaterfallResponse
{
    /// <summary>The app the server answered for; a mismatch with the queried one is only logged.</summary>
    public string? productId;

    public string? productName;

    /// <summary>Becomes the campaign id of every entry made from this answer.</summary>
    public string? waterfallId;

    /// <summary>Not read: the answer is filed under the name it was asked for.</summary>
    public string? queueName;

    public List<CrossPromoQueue> queues = [];
}
