using Resort.Game.Framework.Events;

namespace Resort.Game.Content.Data;

/// <summary>The events one sound plays for.</summary>
public sealed record GameEventList(IReadOnlyList<GameEvent> Events);
