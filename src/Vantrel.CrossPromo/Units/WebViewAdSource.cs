namespace Vantrel.CrossPromo;

/// <summary>What a unit controller hands a new web-view ad: its id, the local files of its creative, its record.</summary>
public readonly record struct WebViewAdSource(string Identifier, string? LocalHostAssetUrl, string? LocalContentAssetUrl, DisplayedAdInfo Info);
