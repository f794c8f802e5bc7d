/*
 * Builds each square from a ready queue entry and keeps no reference to it, so a square's life is
 * its holder's to end.
 */
namespace Vantrel.CrossPromo;

/// <summary>Hands out embedded squares, one per request, for the placement's next creative whose video is downloaded.</summary>
public class EmbeddedSquareController : AdUnitControllerBase
{
    public EmbeddedSquareController(CrossPromoService service)
        : base(service)
    {
    }

    public override AdUnit SupportedAdUnit => AdUnit.EmbeddedSquare;

    public override IAd? GetAdForPlacement(string placement)
    {
        // The first flag is false because a square plays the video file directly and needs no
        // downloaded page, unlike a banner; a null result makes a square's Next hide it.
        if (!IsAvailable || QueueFor(placement) is not { } queue || queue.GetNextReadyQueueElement(false, true) is not { } adData)
            return null;
        // Logged counting from one: ContentIndex 0 with three contents reads "1 out of 3".
        Log.InfoFormat("[CP] Created embedded square ad with content at index {0} out of {1}.", adData.ContentIndex + 1, adData.contents?.Count ?? 0);
        return new EmbeddedSquare(adData.localContentAssetUrl, true, DisplayedAdInfo.FromAdData(adData, placement));
    }
}
