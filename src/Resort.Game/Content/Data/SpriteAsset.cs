namespace Resort.Game.Content.Data;

/// <summary>A sprite painted at start-up, as the catalogue knows it.</summary>
public sealed record SpriteAsset(string Name);
