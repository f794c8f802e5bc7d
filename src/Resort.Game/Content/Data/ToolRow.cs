namespace Resort.Game.Content.Data;

/// <summary>One tool level in tools.json: the model template held in the hand and its icon.</summary>
internal sealed record ToolRow(int Level, string ToolObject, string ToolSprite);
