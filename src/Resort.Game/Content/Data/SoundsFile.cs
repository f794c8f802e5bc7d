namespace Resort.Game.Content.Data;

/// <summary>The whole of sounds.json.</summary>
internal sealed record SoundsFile(string buttonClickSoundEffect, SoundEffectEntry[] effects, SoundCollectionEntry[] collections);
