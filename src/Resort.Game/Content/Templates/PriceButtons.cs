namespace Resort.Game.Content.Templates;

/// <summary>What the price popup's buttons sound like: each add button, and the instant-complete button.</summary>
public sealed record PriceButtons(ButtonFeedback Deposit, ButtonFeedback InstantComplete);
