/*
 * Connects the popup's three buttons to the saved settings and to the consent service. Start
 * attaches the click listeners and draws both switches from the stored values. A click on a switch
 * changes its setting and redraws it from what DataService reads back, and OnDestroy detaches the
 * listeners.
 */
using Engine.Logging;
using Engine.UI;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Sound;
using Resort.Game.Framework.Startup;
using Vantrel;
using Vantrel.Privacy;

namespace Resort.Game.Framework.Settings;

/// <summary>The settings popup: switches for sound and vibration, both saved at once, and the SDK's consent manager.</summary>
public sealed class SettingsPopup : BasePopup
{
    public StateChangerButton? hapticButton;
    public StateChangerButton? soundButton;
    public Button? manageConsentButton;

    protected override void Start()
    {
        base.Start();
        // StateChangerButton.Button is filled in that component's Awake, so it is read here in
        // Start; a switch without one simply gets no listener.
        hapticButton?.Button?.OnClick.AddListener(OnHapticButtonClicked);
        soundButton?.Button?.OnClick.AddListener(OnSoundButtonClicked);
        manageConsentButton?.OnClick.AddListener(OnManageConsentButtonClicked);
        hapticButton?.UpdateButtonState(DataService.IsHapticEnabled);
        soundButton?.UpdateButtonState(DataService.IsSoundEnabled);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        hapticButton?.Button?.OnClick.RemoveListener(OnHapticButtonClicked);
        soundButton?.Button?.OnClick.RemoveListener(OnSoundButtonClicked);
        manageConsentButton?.OnClick.RemoveListener(OnManageConsentButtonClicked);
    }

    public void OnSoundButtonClicked()
    {
        // ToggleSound both flips the saved setting and mutes or unmutes the listener; with no
        // service registered the setting stays and the old look is redrawn.
        ServiceLocator.GetService<SoundService>()?.ToggleSound();
        soundButton?.UpdateButtonState(DataService.IsSoundEnabled);
    }

    public void OnHapticButtonClicked()
    {
        // Flipping the stored value is enough, since HapticService reads it on every request.
        DataService.IsHapticEnabled = !DataService.IsHapticEnabled;
        hapticButton?.UpdateButtonState(DataService.IsHapticEnabled);
    }

    public void OnManageConsentButtonClicked()
    {
        if (Core.GetService<IConsentService>() is not { } consentService) return;
        _ = ObserveConsentManagement(consentService);
    }

    // The result is not needed, but a failure of the consent manager must be seen rather than lost with the task.
    private static async Task ObserveConsentManagement(IConsentService consentService)
    {
        try
        {
            await consentService.OpenConsentManagementAsync();
        }
        catch (Exception e)
        {
            Debug.LogError($"Opening the consent manager failed: {e}");
        }
    }
}
