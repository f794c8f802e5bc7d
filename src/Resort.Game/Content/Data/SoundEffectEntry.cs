using Resort.Game.Framework.Sound;

namespace Resort.Game.Content.Data;

/// <summary>A sound effect of sounds.json: its clip, how it plays, its haptic and the events it sounds for.</summary>
internal sealed record SoundEffectEntry(string name, SynthStep[] clip, SoundData? soundData = null, HapticService.HapticType haptic = HapticService.HapticType.None, string[]? events = null);
