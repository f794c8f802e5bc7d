namespace Vantrel.Plugins;

/// <summary>The game services' answer to a player identity check: whether it passed, and why not.</summary>
public delegate void GameCenterVerificationCallback(bool verified, string? error);
