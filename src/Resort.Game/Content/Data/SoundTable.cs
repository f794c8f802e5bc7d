using Resort.Game.Framework.Sound;

namespace Resort.Game.Content.Data;

/// <summary>What sounds.json says beside the sounds themselves: their haptics, the events each plays for, the button click.</summary>
public sealed record SoundTable(
    IReadOnlyDictionary<string, HapticService.HapticType> Haptics,
    IReadOnlyDictionary<string, GameEventList> SoundEvents,
    SoundEffectSO? ButtonClickSoundEffect)
{
    public const string AssetName = "Sounds";
}
