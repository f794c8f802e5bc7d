/*
 * Assembles the HUD in code from fixed anchors, offsets and sizes, then hands the created texts
 * and images to the components that will update them. GameSceneBuilder calls BuildJoystick first,
 * while adding the services, and Build afterwards. Build creates the canvas and the gameplay menu,
 * then hangs the panels under that menu; the quest card and the currency service sit directly on
 * the canvas. The top rows are placed by hand, so resizing one means checking the offsets of those
 * below it.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Settings;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.WorldUI;
using Resort.Game.World.Characters;
using Resort.Game.World.Levels;
using Resort.Game.World.Resources;
using Resort.Game.World.Tools;

namespace Resort.Game.Content.Scenes;

/// <summary>
/// The gameplay HUD canvas: the menu service with the gameplay menu, the money panel, the settings button, the
/// level bar, the tool level, the inventory row, the quest card and the currency service; and the joystick's own canvas beneath it.
/// </summary>
internal static class HudBuilder
{
    public const string MoneyPanelName = "MoneyPanel";
    public const string SettingsButtonName = "SettingsButton";
    public const string PlayerLevelName = "PlayerLevel";
    public const string InventoryName = "Inventory";
    public const string ToolLevelName = "ToolLevel";
    public const string JoystickName = "Joystick";

    /// <summary>The joystick takes drags anywhere below the HUD's top rows.</summary>
    public const float JoystickTopInset = 640f;

    public static readonly Color LevelBarColour = Color.FromHex("#4CD964");

    /// <summary>
    /// Gives the inventory its item definitions, in this order. AddInventory reserves a width for
    /// six slots, so a change in the number of keys needs the same change there.
    /// </summary>
    private static readonly PoolKey[] ItemIcons = [PoolKey.WoodLog, PoolKey.StoneChunk, PoolKey.Metal, PoolKey.Plastic, PoolKey.Wheel, PoolKey.Money];

    public static void Build(GameAssets assets)
    {
        // Order 0 puts the HUD between the joystick's canvas at -1 and the popup canvas at 10.
        var canvas = UIObjects.CreateScreenCanvas("HUD", sortingOrder: 0);
        canvas.GameObject.AddComponent<WorldUIConverter>();
        var menuService = UIObjects.Create<MenuService>("MenuService", canvas.RectTransform);

        var menuRect = UiParts.Fill("GameplayMenu", canvas.RectTransform);
        menuRect.GameObject.AddComponent<CanvasGroup>();
        var menu = menuRect.GameObject.AddComponent<GameplayMenu>();
        menu.canStopTime = false;
        // The menu is registered before its panels are added; the service holds the same object,
        // so the settings button assigned further down still reaches it.
        menuService.menuArray = [menu];

        AddMoneyPanel(menuRect, menu, assets.Money);
        menu.settingsButton = AddSettingsButton(menuRect);
        AddPlayerLevel(menuRect);
        AddToolLevel(menuRect);
        AddInventory(menuRect, assets);
        // Parented to the canvas rather than to the menu, so the menu's CanvasGroup does not
        // govern the quest card.
        QuestBuilder.BuildQuestCard(canvas.RectTransform);

        var currencyRect = UiParts.Fill("CurrencyService", canvas.RectTransform);
        currencyRect.GameObject.AddComponent<CurrencyService>().currencyArray = assets.Currencies.ToArray();
    }

    private static void AddMoneyPanel(RectTransform parent, BaseMenu menu, CurrencySO money)
    {
        var background = UiParts.Panel(MoneyPanelName, parent, GameSprites.PanelColor.WithAlpha(0.8f), UiParts.TopLeft, new Vector2(32, -40), new Vector2(330, 104));
        background.RaycastTarget = false;
        // The icon's centre is 54 from the panel's left edge once the pivot moves, so it spans 8
        // to 100 and leaves 16 before the amount text at 116.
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
        // The panel gets the menu it belongs to as well as its currency, which is why Build
        // creates the menu before calling this method.
        panel.menu = menu;
    }

    /// <summary>A screen canvas below the HUD with the floating stick and the service that hands it to the player.</summary>
    public static void BuildJoystick()
    {
        var canvas = UIObjects.CreateScreenCanvas("JoystickCanvas", sortingOrder: -1);
        var area = UiParts.Fill(JoystickName, canvas.RectTransform);
        // A negative y offset pulls the stretched area's top edge down. On a canvas 1920 units
        // high, for example, drags are taken in the lower 1280.
        area.OffsetMax = new Vector2(0, -JoystickTopInset);
        var joystick = area.GameObject.AddComponent<Joystick>();
        // Half the base's width of 300, so the radius matches the visible circle; change the two
        // together.
        joystick.DragRadius = 150f;
        // Base and knob are children of the canvas, not of the drag area, so the area's top inset
        // does not shift their anchors.
        var background = UiParts.Image("Base", canvas.RectTransform, GameSprites.Knob, Color.White.WithAlpha(0.35f), UiParts.Centre, Vector2.Zero, new Vector2(300, 300));
        var handle = UiParts.Image("Knob", canvas.RectTransform, GameSprites.Knob, Color.White.WithAlpha(0.8f), UiParts.Centre, Vector2.Zero, new Vector2(140, 140));
        joystick.Background = background.RectTransform;
        joystick.Handle = handle.RectTransform;
        area.GameObject.AddComponent<JoystickService>();
    }

    /// <summary>Star badge with the level, the experience bar and its "x/y" counter.</summary>
    private static void AddPlayerLevel(RectTransform parent)
    {
        var panel = UiParts.Panel(PlayerLevelName, parent, GameSprites.PanelColor.WithAlpha(0.8f), UiParts.TopLeft, new Vector2(32, -160), new Vector2(420, 84));
        panel.RaycastTarget = false;
        var star = UiParts.Image("Star", panel.RectTransform, GameSprites.Star, Color.White, new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(84, 84));
        star.RectTransform.Pivot = UiParts.Centre;
        // Centring the pivot would otherwise shift the star left by half its width. Its left edge
        // was at 4 and it is 84 wide, so 4 + 42 = 46 keeps it in place while letting it scale
        // about its middle.
        star.RectTransform.AnchoredPosition = new Vector2(46, 0);
        star.RaycastTarget = false;
        var level = UiParts.Text("Level", star.RectTransform, "1", 36, TextAnchor.MiddleCenter, UiParts.Centre, Vector2.Zero, new Vector2(84, 84), bold: true);
        level.Color = GameSprites.PanelColor;
        var track = UiParts.Image("Track", panel.RectTransform, null, Color.FromHex("#2E3B5E"), new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(300, 30));
        track.RaycastTarget = false;
        // Same position and size as the track, so the unfilled part shows the track beneath.
        // FillAmount is the share of the 300 width: 0.5 would cover 150.
        var fill = UiParts.Image("Fill", panel.RectTransform, null, LevelBarColour, new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(300, 30));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        // Laid over the same 300×30 rectangle as the bar, which keeps the counter centred on the
        // bar however far it is filled.
        var xp = UiParts.Text("XP", panel.RectTransform, "0/0", 30, TextAnchor.MiddleCenter, new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(300, 30), bold: true);
        xp.OutlineWidth = 2f;
        xp.OutlineColor = GameSprites.PanelColor;
        var ui = panel.GameObject.AddComponent<PlayerLevelUI>();
        ui.levelTexts = [level];
        ui.xpProgressTexts = [xp];
        ui.xpProgressBarFill = fill;
        ui.levelStarTransform = star.Transform;
    }

    /// <summary>The hammer's icon and "LVL n" at the top right, under the settings button.</summary>
    private static void AddToolLevel(RectTransform parent)
    {
        // The settings button ends 40 + 112 = 152 below the top, so starting at 170 leaves a gap
        // of 18. Both share the right inset of 32.
        var panel = UiParts.Panel(ToolLevelName, parent, GameSprites.PanelColor.WithAlpha(0.8f), UiParts.TopRight, new Vector2(-32, -170), new Vector2(230, 84));
        panel.RaycastTarget = false;
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        // Covers the whole panel, including the level text, whose own RaycastTarget is not
        // switched off.
        group.BlocksRaycasts = false;
        // Created without a sprite; ToolLevelMenu receives this image below, along with the text
        // and the group.
        var icon = UiParts.Image("Icon", panel.RectTransform, null, Color.White, new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(72, 72));
        icon.RaycastTarget = false;
        var level = UiParts.Text("Level", panel.RectTransform, "LVL 1", 40, TextAnchor.MiddleLeft, new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(134, 72), bold: true);
        var menu = panel.GameObject.AddComponent<ToolLevelMenu>();
        menu.toolIconImage = icon;
        menu.toolLevelText = level;
        menu.canvasGroup = group;
    }

    /// <summary>A row of 150×72 slots, 12 apart, one per item held.</summary>
    private static void AddInventory(RectTransform parent, GameAssets assets)
    {
        var row = UIObjects.Create(InventoryName, parent);
        // Six slots and the five gaps between them: 6 × 150 + 5 × 12 = 960 wide. The level panel
        // above ends at 160 + 84 = 244, which leaves 20 before this row.
        row.Place(UiParts.TopLeft, new Vector2(32, -264), new Vector2(6 * HudTemplates.SlotSize.X + 5 * 12, HudTemplates.SlotSize.Y));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12;
        // With size control and forced expansion both off, the layout positions the slots but
        // leaves them at their template's size, which the row's width relies on.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        var hud = row.GameObject.AddComponent<InventoryHUD>();
        hud.slotTemplate = assets.Templates[HudTemplates.InventorySlotName];
        // Each key's own name serves as the definition's second value, such as "WoodLog", so
        // renaming an enum member changes that text too.
        hud._itemDefinitions = ItemIcons.Select(key => new ItemVisualDefinition(key, key.ToString())).ToList();
    }

    private static Button AddSettingsButton(RectTransform parent)
    {
        var button = UiParts.Button(SettingsButtonName, parent, GameSprites.Panel, GameSprites.PanelColor.WithAlpha(0.8f), UiParts.TopRight, new Vector2(-32, -40), new Vector2(112, 112));
        // Slicing keeps the sprite's borders unstretched when it is drawn at 112×112.
        button.GetComponent<Image>()!.Type = ImageType.Sliced;
        var gear = UiParts.Image("Gear", button.GetComponent<RectTransform>()!, GameSprites.Gear, Color.White, UiParts.Centre, Vector2.Zero, new Vector2(80, 80));
        // Leaves the button's own image, which is larger than the gear, as the target for presses.
        gear.RaycastTarget = false;
        button.GameObject.AddComponent<DefaultButton>();
        return button;
    }
}
