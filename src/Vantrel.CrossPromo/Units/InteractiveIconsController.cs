namespace Vantrel.CrossPromo;

/// <summary>
/// Hands out interactive icons and keeps the live ones by id, so that no two live icons promote the same app. The
/// queue moves on when an icon is created, not when its impression is sent.
/// </summary>
public class InteractiveIconsController : AdUnitControllerBase
{
    private readonly Dictionary<string, InteractiveIcon> icons = new(StringComparer.Ordinal);

    public InteractiveIconsController(CrossPromoService service)
        : base(service)
    {
    }

    public override AdUnit SupportedAdUnit => AdUnit.InteractiveIcon;

    /// <summary>The icons not destroyed yet, by id.</summary>
    internal IReadOnlyDictionary<string, InteractiveIcon> Icons => icons;

    /// <summary>
    /// The next ready ad whose app has no live icon yet. The walk visits each queue entry at most once: an entry that
    /// turns up again, or the starting app, means the queue came round without a free app.
    /// </summary>
    public override IAd? GetAdForPlacement(string placement)
    {
        if (!IsAvailable || QueueFor(placement) is not { } queue || queue.GetNextReadyQueueElement(false, true) is not { } element)
            return null;
        var startingId = element.internalIdentifier;
        var visited = new HashSet<AdData>(ReferenceEqualityComparer.Instance);
        while (visited.Add(element))
        {
            if (!icons.Values.Any(icon => icon.DisplayedAdInfo.PromotedAppId == element.internalIdentifier))
                return CreateIcon(element, placement);

            // That app is on screen already: offer the next one.
            AdvanceQueue(placement);
            if (queue.GetNextReadyQueueElement(false, true) is not { } next || next.internalIdentifier == startingId)
                return null;
            element = next;
        }

        return null;
    }

    /// <summary>Called by an icon when it is destroyed: its app may be handed out again.</summary>
    public void OnAdUnloaded(string adId)
    {
        Log.InfoFormat("[CP] Icon with id {0} has been unloaded.", adId);
        icons.Remove(adId);
    }

    private InteractiveIcon CreateIcon(AdData element, string placement)
    {
        var id = Guid.NewGuid().ToString("D");
        var path = element.localContentAssetUrl ?? "";
        var icon = new InteractiveIcon(id, path, DisplayedAdInfo.FromAdData(element, placement), this);
        icons[id] = icon;
        Log.InfoFormat("[CP] Add icon id to icons. Id: {0} Uri: {1}.", id, path);
        AdvanceQueue(placement);
        Log.InfoFormat("[CP] Created interactive icon ad with content at index {0} out of {1}.", element.ContentIndex + 1, element.contents?.Count ?? 0);
        return icon;
    }
}
