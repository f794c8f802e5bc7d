namespace Engine;

/// <summary>An object to destroy once game time reaches <see cref="Due"/>.</summary>
internal readonly record struct DelayedDestroy(EngineObject Target, float Due);
