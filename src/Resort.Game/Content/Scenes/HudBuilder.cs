using System.Numerics;
using Engine;
using Engine.UI;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Settings;
using Resort.Game.Framework.WorldUI;

namespace Resort.Game.Content.Scenes;

/// <summary>The gameplay HUD canvas: the menu service with the gameplay menu, the money panel, the settings button and the currency service.</summary>
internal static class HudBuilder
{
    public const string MoneyPanelName = "MoneyPanel";
    public const string SettingsButtonName = "SettingsButton";

    public static void Build(GameAssets assets)
    {
        var canvas = UIObjects.CreateScreenCanvas("HUD", sortingOrder: 0);
        canvas.GameObject.AddComponent<WorldUIConverter>();
        var menuService = UIObjects.Create<MenuService>("MenuService", canvas.RectTransform);

        var menuRect = UiParts.Fill("GameplayMenu", canvas.RectTransform);
        menuRect.GameObject.AddComponent<CanvasGroup>();
        var menu = menuRect.GameObject.AddComponent<GameplayMenu>();
        menu.canStopTime = false;
        menuService.menuArray = [menu];

        AddMoneyPanel(menuRect, menu, assets.Money);
        menu.settingsButton = AddSettingsButton(menuRect);

        var currencyRect = UiParts.Fill("CurrencyService", canvas.RectTransform);
        currencyRect.GameObject.AddComponent<CurrencyService>().currencyArray = assets.Currencies.ToArray();
    }

    private static void AddMoneyPanel(RectTransform parent, BaseMenu menu, CurrencySO money)
    {
        var background = UiParts.Panel(MoneyPanelName, parent, GameSprites.PanelColor.WithAlpha(0.8f), UiParts.TopLeft, new Vector2(32, -40), new Vector2(330, 104));
        background.RaycastTarget = false;
        var icon = UiParts.Image("Icon", background.RectTransform, GameSprites.Money, Color.White, new Vector2(0, 0.5f), new Vector2(54, 0), new Vector2(92, 92));
        // Coins fly to the icon's own position: its pivot is its centre.
        icon.RectTransform.Pivot = UiParts.Centre;
        icon.RaycastTarget = false;
        var amount = UiParts.Text("Amount", background.RectTransform, "0", 56, TextAnchor.MiddleLeft, new Vector2(0, 0.5f), new Vector2(116, 0), new Vector2(200, 90), bold: true);
        amount.OutlineWidth = 3f;
        amount.OutlineColor = GameSprites.PanelColor;
        var panel = background.GameObject.AddComponent<CurrencyPanel>();
        panel.currencySO = money;
        panel.panelType = PanelType.Normal;
        panel.icon = icon;
        panel.amountText = amount;
        panel.menu = menu;
    }

    private static Button AddSettingsButton(RectTransform parent)
    {
        var button = UiParts.Button(SettingsButtonName, parent, GameSprites.Panel, GameSprites.PanelColor.WithAlpha(0.8f), UiParts.TopRight, new Vector2(-32, -40), new Vector2(112, 112));
        button.GetComponent<Image>()!.Type = ImageType.Sliced;
        var gear = UiParts.Image("Gear", button.GetComponent<RectTransform>()!, GameSprites.Gear, Color.White, UiParts.Centre, Vector2.Zero, new Vector2(80, 80));
        gear.RaycastTarget = false;
        button.GameObject.AddComponent<DefaultButton>();
        return button;
    }
}
