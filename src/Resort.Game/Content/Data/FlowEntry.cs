namespace Resort.Game.Content.Data;

/// <summary>Default coin flow of a currency in currency.json; the start is always the screen's centre.</summary>
internal sealed record FlowEntry(int flowCount = 10, float radius = 150f);
