namespace Resort.Game.Content.Data;

/// <summary>A row of events.json.</summary>
internal sealed record EventEntry(string name, bool logRaise = false);
