using Resort.Game.Framework.Sound;

namespace Resort.Game.Content.Data;

/// <summary>A sound collection of sounds.json: several clips played one per call.</summary>
internal sealed record SoundCollectionEntry(string name, SynthStep[][] clips, bool willPlayRandom = true, SoundData? soundData = null, HapticService.HapticType haptic = HapticService.HapticType.None);
