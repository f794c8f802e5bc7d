namespace Platform.Android.CrossPromotion;

/// <summary>One app a page promotes: a tile of a split page or a row of more games, with its own tracking links.</summary>
public sealed record HouseAdApp(string Id, string Label, IReadOnlyList<string> ClickLinks, IReadOnlyList<string> ImpressionLinks);
