using Engine;

namespace Resort.Game.Content.Data;

/// <summary>One tool level: the model held in the hand and the icon.</summary>
public sealed record ToolLevelAsset(int Level, Template? Model, string ToolSprite);
