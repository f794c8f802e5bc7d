namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>One unit's ads of a queue answer, in show order, with the pattern selector's settings for it.</summary>
[Serializable]
public class CrossPromoQueue
{
    /// <summary>The unit's wire name.</summary>
    public string? adUnit;

    public List<QueueItem> queue = [];

    public SelectorData? selectorData;
}
