namespace Platform.Vendors.Social;

/// <summary>Called when a view of the social SDK is about to cover the game (true) and when it has gone (false).</summary>
public delegate void HideGameViewDelegate(bool hidesGameView);
