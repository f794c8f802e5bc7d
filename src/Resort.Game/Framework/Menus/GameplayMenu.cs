/*
 * Connects the HUD's settings button to the popup service for as long as the menu lives; without a
 * button or a service, nothing happens and nothing is thrown here.
 */
using Engine.UI;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Settings;

namespace Resort.Game.Framework.Menus;

/// <summary>The gameplay HUD; its settings button opens the settings popup.</summary>
public sealed class GameplayMenu : BaseMenu
{
    public Button? settingsButton;

    protected override void Start() => settingsButton?.OnClick.AddListener(OnSettingsButtonClicked);

    protected override void OnDestroy() => settingsButton?.OnClick.RemoveListener(OnSettingsButtonClicked);

    private void OnSettingsButtonClicked() => ServiceLocator.GetService<PopupService>()?.Show<SettingsPopup>();
}
