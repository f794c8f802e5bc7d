using Engine;

namespace Resort.Game.World.Gathering;

/// <summary>A node template together with what its node shows before it is built: its kind and its icon.</summary>
public sealed record GatherableNodeTemplate(Template Template, GatherableData Data, string? Sprite);
