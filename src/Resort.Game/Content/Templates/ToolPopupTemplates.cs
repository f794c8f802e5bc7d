/*
 * Builds the tool upgrade's popups and the small pieces they repeat. Both price popups add their
 * own component first, let one shared builder lay out the panel and fill the common fields, then
 * add a row of their own to the content it returns. Slots and unlocked badges are templates in
 * their own right, handed to the popups to make copies from. Texts such as "-" and "0/0" and icons
 * without a sprite are placeholders for the components to fill. A component field left unassigned
 * here has no element to work on.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.WorldUI;
using Resort.Game.World.Gathering;
using Resort.Game.World.Tools;

namespace Resort.Game.Content.Templates;

/// <summary>
/// The tool upgrade's screens: the price popup over the station (and its titled repair variant) with one slot per
/// cost line, and the centred popup that shows a finished upgrade with the node kinds it opens.
/// </summary>
public static class ToolPopupTemplates
{
    public const string ToolUpgradePopupName = "ToolUpgradePopup";
    public const string RepairUpgradePopupName = "RepairUpgradePopup";
    public const string ToolUpgradeInfoPopupName = "ToolUpgradeInfoPopup";
    public const string SlotName = "RequirementSlot";
    public const string UnlockedEntryName = "UnlockedBreakable";
    public const string UpgradingText = "Upgrading...";

    public static readonly Vector2 PriceSize = new(560, 420);
    public static readonly Vector2 InfoSize = new(820, 900);
    /// <summary>
    /// The slot row is 520 wide with gaps of 12, so three slots fit (3 × 160 + 2 × 12 = 504), while
    /// four would need 676 and run over the row and the panel.
    /// </summary>
    public static readonly Vector2 SlotSize = new(160, 170);

    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static Template CreateToolUpgradePopup(PriceButtons buttons) => new(ToolUpgradePopupName, root =>
    {
        // Added before the shared builder runs, because the builder writes the common fields
        // straight into it.
        var popup = root.AddComponent<ToolUpgradePopup>();
        var content = BuildPricePopup(root, popup, buttons);
        // The four texts of the damage row meet edge to edge. From the panel's centre they cover
        // -210 to -90, -90 to 10, 10 to 70 and 70 to 170, so widening one means moving its
        // neighbours.
        UiParts.Text("DamageLabel", content, "DMG", 32, TextAnchor.MiddleRight, Top, new Vector2(-150, -108), new Vector2(120, 44), bold: true).Color = GameSprites.Accent;
        popup.damageTxtNow = UiParts.Text("DamageNow", content, "-", 32, TextAnchor.MiddleCenter, Top, new Vector2(-40, -108), new Vector2(100, 44), bold: true);
        UiParts.Text("DamageArrow", content, "->", 32, TextAnchor.MiddleCenter, Top, new Vector2(40, -108), new Vector2(60, 44), bold: true);
        popup.damageTxtNext = UiParts.Text("DamageNext", content, "-", 32, TextAnchor.MiddleCenter, Top, new Vector2(120, -108), new Vector2(100, 44), bold: true);
    });

    public static Template CreateRepairUpgradePopup(PriceButtons buttons) => new(RepairUpgradePopupName, root =>
    {
        var popup = root.AddComponent<RepairUpgradePopup>();
        var content = BuildPricePopup(root, popup, buttons);
        // Stands at the height the damage row has in the upgrade popup, 108 below the top edge, so
        // the shared layout has to keep that strip free.
        popup.titleText = UiParts.Text("Title", content, "-", 36, TextAnchor.MiddleCenter, Top, new Vector2(0, -108), new Vector2(520, 44), bold: true);
    });

    /// <summary>
    /// 560×420 over its anchor (the panel's bottom edge on the anchor): the level it leads to, the slot row while
    /// paying, a progress bar, "Upgrading..." and an instant-complete button while the upgrade runs.
    /// </summary>
    private static RectTransform BuildPricePopup(GameObject root, UpgradePricePopup popup, PriceButtons buttons)
    {
        // The root fills its parent and does not move; only the panel inside it follows the
        // anchor.
        var rect = root.AddComponent<RectTransform>();
        rect.Stretch();
        popup.canvasGroup = root.AddComponent<CanvasGroup>();
        popup.canStopTime = false;

        // Opaque: it opens over the quest card, whose texts would mix with its own through a see-through panel.
        var panel = UiParts.Panel("Content", rect, GameSprites.PanelColor, UiParts.Centre, Vector2.Zero, PriceSize);
        // The bottom edge is the pivot, so the panel stands on the followed point and extends
        // upwards from it instead of covering it.
        panel.RectTransform.Pivot = Bottom;
        var content = panel.RectTransform;
        popup.contentTransform = content.Transform;
        // Sits on the panel and not on the stretched root, so following the station moves the
        // panel alone.
        popup.follower = panel.GameObject.AddComponent<WorldRefFollower>();

        popup.levelText = UiParts.Text("LevelText", content, "LVL -", 48, TextAnchor.MiddleCenter, Top, new Vector2(0, -48), new Vector2(520, 64), bold: true);
        popup.levelText.Color = GameSprites.Accent;

        var slots = UIObjects.Create("Slots", content);
        slots.Place(Bottom, new Vector2(0, 40), new Vector2(520, SlotSize.Y));
        slots.Pivot = Bottom;
        var layout = slots.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12;
        // Centred, so a cost of one or two lines stands in the middle of the row.
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // The layout only positions the slots. Controlling or expanding their size would stretch
        // them away from SlotSize, for which their inner parts are placed.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        popup.slotContainer = slots.Transform;
        popup.slotTemplate = CreateRequirementSlot(buttons.Deposit);

        // The bar, 150 to 186 above the bottom edge, and the finish button, 40 to 130, lie in the
        // space of the slot row, 40 to 210. The popup therefore has to show either the paying
        // parts or the running parts, not both.
        var bar = UiParts.Image("ProgressBar", content, GameSprites.Panel, Color.FromHex("#0F1626"), Bottom, new Vector2(0, 150), new Vector2(440, 36));
        bar.RectTransform.Pivot = Bottom;
        var fill = UiParts.Image("ProgressFill", bar.RectTransform, GameSprites.Panel, Color.FromHex("#4CD964"), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(440, 36));
        // A filled image shows the share given by FillAmount, from 0 to 1, without changing its
        // rectangle: 0.25 shows 110 of the 440 units. It starts empty.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        popup.progressFill = fill;
        // The wording is fixed, so the popup is given the GameObject to switch on and off and not
        // the text.
        popup.upgradingText = UiParts.Text("UpgradingText", content, UpgradingText, 40, TextAnchor.MiddleCenter, Bottom, new Vector2(0, 200), new Vector2(520, 56), bold: true).GameObject;

        var finish = UiParts.Panel("InstantCompleteButton", content, GameSprites.Accent, Bottom, new Vector2(0, 40), new Vector2(300, 90));
        finish.RectTransform.Pivot = Bottom;
        UiParts.Text("Label", finish.RectTransform, "Finish", 44, TextAnchor.MiddleCenter, UiParts.Centre, Vector2.Zero, new Vector2(280, 80), bold: true).Color = GameSprites.PanelColor;
        // The panel image serves as the button's face: the Button goes on the same object and
        // takes it as target graphic, and the feedback is attached there too.
        popup.instantCompleteButton = finish.GameObject.AddComponent<Button>();
        popup.instantCompleteButton.TargetGraphic = finish;
        buttons.InstantComplete.AddTo(finish.GameObject);
        return content;
    }

    /// <summary>160×170: the item's icon, "deposited/required", a "+" button while the line is missing, a tick once covered.</summary>
    public static Template CreateRequirementSlot(ButtonFeedback? deposit = null) => new(SlotName, () =>
    {
        // This lambda takes no root; it creates the slot and returns it, so the object's name is
        // given here as well as to the template.
        var background = UIObjects.Create<Image>(SlotName);
        background.RectTransform.SizeDelta = SlotSize;
        // The same sprite is passed to the slot below as its default background, so a new slot
        // looks like one whose line is still open.
        background.SpriteName = GameSprites.SlotDefault;
        background.Type = ImageType.Sliced;
        background.RaycastTarget = false;
        var rect = background.RectTransform;
        var icon = UiParts.Image("Icon", rect, null, Color.White, Top, new Vector2(0, -10), new Vector2(56, 56));
        icon.RaycastTarget = false;
        var amount = UiParts.Text("Amount", rect, "0/0", 34, TextAnchor.MiddleCenter, Top, new Vector2(0, -72), new Vector2(150, 40), bold: true);
        // Button and tick share one place, both 48 high and 8 above the bottom edge, so only one
        // should be visible: the button while something is missing, the tick once the line is
        // covered.
        var add = UiParts.Panel("AddButton", rect, GameSprites.Accent, Bottom, new Vector2(0, 8), new Vector2(120, 48));
        add.RectTransform.Pivot = Bottom;
        UiParts.Text("Label", add.RectTransform, "+", 44, TextAnchor.MiddleCenter, UiParts.Centre, Vector2.Zero, new Vector2(110, 46), bold: true).Color = GameSprites.PanelColor;
        // When the caller passes no deposit feedback, the button gets the common click.
        var button = add.GameObject.AddComponent<Button>();
        button.TargetGraphic = add;
        (deposit ?? ButtonFeedback.CommonClick).AddTo(add.GameObject);
        var tick = UiParts.Image("Tick", rect, QuestSprites.Done, Color.White, Bottom, new Vector2(0, 8), new Vector2(48, 48));
        tick.RectTransform.Pivot = Bottom;
        // The tick stands where the add button does, so it must not catch the pointer in its
        // place.
        tick.RaycastTarget = false;

        var slot = background.GameObject.AddComponent<ToolUpgradeRequirementSlotUI>();
        slot.bgImage = background;
        slot.icon = icon;
        slot.amountText = amount;
        slot.addButton = button;
        // Passed as a GameObject, since the tick's picture stays the same and it only has to be
        // shown or hidden.
        slot.tickImage = tick.GameObject;
        slot.defaultBgSprite = GameSprites.SlotDefault;
        slot.completedBgSprite = GameSprites.SlotCompleted;
        return background.GameObject;
    });

    /// <summary>
    /// 820×900 centred over a dimmed screen: the title with the new level, the tool's icon, the damage before and
    /// after, the row of node kinds the level opens and an OK button that closes it.
    /// </summary>
    public static Template CreateToolUpgradeInfoPopup(ToolUpgradeCostsData? costs, AllGatherableTemplatesSO? nodes, IReadOnlyList<GameEvent?> levelEvents, ButtonFeedback closeFeedback) =>
        new(ToolUpgradeInfoPopupName, root =>
        {
            var rect = root.AddComponent<RectTransform>();
            rect.Stretch();
            var background = UiParts.Image("Background", rect, null, Dim, UiParts.Centre, Vector2.Zero, Vector2.Zero);
            // Covers the whole root whatever its size; the zero size given at creation is replaced
            // by this.
            background.RectTransform.Stretch();
            var panel = UiParts.Panel("Content", rect, GameSprites.PanelColor.WithAlpha(0.9f), UiParts.Centre, Vector2.Zero, InfoSize);
            var content = panel.RectTransform;
            // Empty at first, because the title carries the new level, which is known only when
            // the popup is shown.
            var title = UiParts.Text("Title", content, "", 56, TextAnchor.MiddleCenter, Top, new Vector2(0, -110), new Vector2(760, 160), bold: true);
            var toolIcon = UiParts.Image("ToolIcon", content, null, Color.White, Top, new Vector2(0, -250), new Vector2(180, 180));
            toolIcon.RectTransform.Pivot = Top;
            toolIcon.RaycastTarget = false;
            UiParts.Text("DamageLabel", content, "DMG", 44, TextAnchor.MiddleRight, Top, new Vector2(-200, -480), new Vector2(160, 60), bold: true).Color = GameSprites.Accent;
            var oldDamage = UiParts.Text("OldDamage", content, "0", 44, TextAnchor.MiddleCenter, Top, new Vector2(-50, -480), new Vector2(120, 60), bold: true);
            UiParts.Text("DamageArrow", content, "->", 44, TextAnchor.MiddleCenter, Top, new Vector2(40, -480), new Vector2(80, 60), bold: true);
            var newDamage = UiParts.Text("NewDamage", content, "0", 44, TextAnchor.MiddleCenter, Top, new Vector2(130, -480), new Vector2(120, 60), bold: true);
            // Green sets the new damage apart from the old value, which keeps the default white.
            newDamage.Color = Color.FromHex("#4CD964");

            var breakables = UIObjects.Create("BreakablesPanel", content);
            breakables.Place(Top, new Vector2(0, -530), new Vector2(720, 220));
            breakables.Pivot = Top;
            // A separate stretched child carries the canvas group, so the label and badges can be
            // faded while the outer panel's rectangle is handled on its own. The popup gets both.
            var breakablesContent = UIObjects.Create("BreakablesContent", breakables);
            breakablesContent.Stretch();
            var group = breakablesContent.GameObject.AddComponent<CanvasGroup>();
            UiParts.Text("Label", breakablesContent, "Unlocked", 36, TextAnchor.MiddleCenter, Top, new Vector2(0, -24), new Vector2(700, 48), bold: true).Color = GameSprites.Accent;
            var row = UIObjects.Create("UnlockedBreakables", breakablesContent);
            row.Place(Top, new Vector2(0, -60), new Vector2(700, 140));
            row.Pivot = Top;
            var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            // Four badges of 130 fit the 700-wide row (4 × 130 + 3 × 20 = 580); a fifth would need
            // 730 and stick out at both sides.
            layout.Spacing = 20;
            layout.ChildAlignment = TextAnchor.MiddleCenter;
            layout.ChildControlWidth = false;
            layout.ChildControlHeight = false;
            layout.ChildForceExpandWidth = false;
            layout.ChildForceExpandHeight = false;

            var ok = UiParts.Panel("CloseButton", content, GameSprites.Accent, Bottom, new Vector2(0, 50), new Vector2(300, 100));
            ok.RectTransform.Pivot = Bottom;
            UiParts.Text("Label", ok.RectTransform, "OK", 52, TextAnchor.MiddleCenter, UiParts.Centre, Vector2.Zero, new Vector2(280, 90), bold: true).Color = GameSprites.PanelColor;
            var close = ok.GameObject.AddComponent<Button>();
            close.TargetGraphic = ok;
            closeFeedback.AddTo(ok.GameObject);

            var popup = root.AddComponent<ToolUpgradeInfoPopup>();
            popup.backgroundImage = background;
            popup.contentTransform = content.Transform;
            // The popup takes an array of close buttons; OK is the one entry.
            popup.closeButtonArray = [close];
            // Costs and nodes may both be null and are passed on unchanged, so the popup has to
            // cope with missing data.
            popup.toolUpgradeCostsData = costs;
            popup.allGatherables = nodes;
            popup.toolIcon = toolIcon;
            popup.titleText = title;
            popup.oldDamageText = oldDamage;
            popup.newDamageText = newDamage;
            // The badges are made from this template under the row, whose layout group then spaces
            // them.
            popup.unlockedBreakableUITemplate = CreateUnlockedEntry();
            popup.unlockedBreakablesParent = row.Transform;
            popup.breakablesPanel = breakables;
            popup.breakablesPanelContentCanvasGroup = group;
            // Copies the list when the lambda runs, so later changes to the caller's list do not
            // reach this popup. The list itself must not be null, but single entries may be.
            popup.toolUpgradeEventsArray = levelEvents.ToArray();
        });

    /// <summary>A 130×130 badge with a node kind's icon.</summary>
    public static Template CreateUnlockedEntry() => new(UnlockedEntryName, () =>
    {
        var badge = UIObjects.Create<Image>(UnlockedEntryName);
        // The 110 icon centred in the 130 badge leaves a margin of 10 on each side.
        badge.RectTransform.SizeDelta = new Vector2(130, 130);
        badge.SpriteName = GameSprites.SlotDefault;
        badge.Type = ImageType.Sliced;
        badge.RaycastTarget = false;
        var icon = UiParts.Image("Icon", badge.RectTransform, null, Color.White, UiParts.Centre, Vector2.Zero, new Vector2(110, 110));
        icon.RaycastTarget = false;
        badge.GameObject.AddComponent<UnlockedBreakableUI>().icon = icon;
        return badge.GameObject;
    });
}
