using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Sound;
using Resort.Game.Framework.Startup;

namespace Resort.Game.Framework.Settings;

/// <summary>The settings popup: switches for sound and vibration, both saved at once.</summary>
public sealed class SettingsPopup : BasePopup
{
    public StateChangerButton? hapticButton;
    public StateChangerButton? soundButton;

    protected override void Start()
    {
        base.Start();
        hapticButton?.Button?.OnClick.AddListener(OnHapticButtonClicked);
        soundButton?.Button?.OnClick.AddListener(OnSoundButtonClicked);
        hapticButton?.UpdateButtonState(DataService.IsHapticEnabled);
        soundButton?.UpdateButtonState(DataService.IsSoundEnabled);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        hapticButton?.Button?.OnClick.RemoveListener(OnHapticButtonClicked);
        soundButton?.Button?.OnClick.RemoveListener(OnSoundButtonClicked);
    }

    public void OnSoundButtonClicked()
    {
        ServiceLocator.GetService<SoundService>()?.ToggleSound();
        soundButton?.UpdateButtonState(DataService.IsSoundEnabled);
    }

    public void OnHapticButtonClicked()
    {
        DataService.IsHapticEnabled = !DataService.IsHapticEnabled;
        hapticButton?.UpdateButtonState(DataService.IsHapticEnabled);
    }
}
