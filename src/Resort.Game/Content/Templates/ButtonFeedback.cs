using Engine;
using Resort.Game.Framework.Settings;
using Resort.Game.Framework.Sound;

namespace Resort.Game.Content.Templates;

/// <summary>The sound and vibration a button gives on a click; no sound keeps the game's common click.</summary>
public sealed record ButtonFeedback(SoundEffectSO? Sound, HapticService.HapticType Haptic = HapticService.HapticType.Selection)
{
    public static readonly ButtonFeedback CommonClick = new((SoundEffectSO?)null);

    /// <summary>A sound asset with the haptic it goes with.</summary>
    public static ButtonFeedback Of(GameAssets assets, string sound) =>
        new(assets.SoundEffects[sound], assets.Haptics.GetValueOrDefault(sound, HapticService.HapticType.Selection));

    public DefaultButton AddTo(GameObject button)
    {
        var feedback = button.AddComponent<DefaultButton>();
        feedback.hapticType = Haptic;
        if (Sound is null) return feedback;
        feedback.hasDifferentSoundEffect = true;
        feedback.clickSoundEffect = Sound;
        return feedback;
    }
}
