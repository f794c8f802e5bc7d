/*
 * Creates the objects that guide the player through quests and fills in the fields their
 * components use. BuildFocus has to run before the player is built, while LinkPlayerCamera and
 * BuildArrow need the finished player or its transform. BuildServices makes the quest system and
 * the clear-area arrow service, and BuildQuestCard lays out the HUD card and hands its pieces to
 * QuestUI, which QuestListUI then refers to. Requirement rows are not made here, only the template
 * for them.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Rendering;
using Engine.UI;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Focus;
using Resort.Game.Framework.Guidance;
using Resort.Game.Framework.QuestHud;
using Resort.Game.Framework.Quests;
using Resort.Game.World.Characters;

namespace Resort.Game.Content.Scenes;

/// <summary>
/// The quest chain's scene parts: the focus service with its two focus cameras, the quest system, the quest arrow
/// with its marker, the clear-area arrows and, on the HUD, the quest card.
/// </summary>
internal static class QuestBuilder
{
    public const string QuestCardName = "QuestCard";
    public const string TimerName = "QuestTimer";
    public const string TimerTextName = "QuestTimerText";
    public const string RequirementsName = "Requirements";
    public const string RequirementRowName = "RequirementRow";
    public const float FocusBlendSeconds = 0.6f;

    /// <summary>
    /// The camera stands 13 above and 9.5 behind the followed point along negative Z, so the line
    /// between them rises at about 54 degrees.
    /// </summary>
    public static readonly Vector3 FocusOffset = new(0, 13, -9.5f);

    /// <summary>Where the quest card is laid out: top centre of the HUD, 360 units down.</summary>
    public static readonly Vector2 CardPosition = new(0, -360);

    /// <summary>The focus service first: the player takes it when it is created.</summary>
    public static TargetFocusService BuildFocus()
    {
        // Array order matches the number in each name, so focusCamera_0 is entry 0.
        var cameras = new[] { FocusCamera("focusCamera_0"), FocusCamera("focusCamera_1") };
        var focus = new GameObject("TargetFocusService").AddComponent<TargetFocusService>();
        focus.focusCameras = cameras;
        return focus;
    }

    public static void BuildServices(GameAssets assets)
    {
        new GameObject("QuestSystem").AddComponent<QuestSystem>().mainQuestList = assets.MainQuestList;
        new GameObject("ClearAreaArrowService").AddComponent<ClearAreaArrowService>().arrowTemplate = QuestTemplates.CreateClearAreaArrow();
    }

    /// <summary>
    /// Blends between the player's and the focus cameras in real time, so a focus under a paused game still moves;
    /// the player's camera leans towards the island's centre in the wings.
    /// </summary>
    public static void LinkPlayerCamera(TargetFocusService focus, Camera camera, VirtualCamera playerCamera, Transform player)
    {
        focus.playerCamera = playerCamera;
        var offsets = playerCamera.GameObject.AddComponent<CameraOffsetController>();
        offsets.target = player;
        offsets.virtualCamera = playerCamera;
        // The middle setting, with no sideways shift. The wing settings below start from the same
        // offset and look-ahead, so tuning IslandLook moves all three together.
        offsets.defaultOffset = IslandLook.CameraOffset;
        offsets.defaultRotation = new Vector3(0, 0, IslandLook.CameraLookAhead);
        // The left setting moves the camera 3 towards positive X and the right one 3 towards
        // negative X, with the X of the rotation values mirrored in the same way at 2 and -2. Keep
        // the signs opposite, or one wing leans away from the centre.
        offsets.leftOffset = IslandLook.CameraOffset + new Vector3(3, 0, 0);
        offsets.leftRotation = new Vector3(2, 0, IslandLook.CameraLookAhead);
        offsets.rightOffset = IslandLook.CameraOffset - new Vector3(3, 0, 0);
        offsets.rightRotation = new Vector3(-2, 0, IslandLook.CameraLookAhead);
        // A camera without a CameraBrain is accepted and simply keeps its settings.
        if (camera.GetComponent<CameraBrain>() is { } brain) brain.IgnoreTimeScale = true;
    }

    /// <summary>The card at the top centre of the HUD: icon, name, progress bar with its text, info button and done tick.</summary>
    public static void BuildQuestCard(RectTransform hud)
    {
        var card = UIObjects.Create(QuestCardName, hud);
        card.Place(new Vector2(0.5f, 1f), CardPosition, new Vector2(720, 150));
        // With the pivot in the middle, CardPosition is the centre of the card: it covers 285 to
        // 435 units below the top of the HUD. The requirement rows below are placed from that same
        // centre.
        card.Pivot = UiParts.Centre;
        // Covers the card and everything under it, including the timer and the requirement rows.
        // It goes to QuestListUI at the end of this method.
        var group = card.GameObject.AddComponent<CanvasGroup>();
        var background = UiParts.Image("Background", card, GameSprites.Panel, GameSprites.PanelColor.WithAlpha(0.9f), UiParts.Centre, Vector2.Zero, new Vector2(720, 150));
        background.RectTransform.Pivot = UiParts.Centre;
        var icon = UiParts.Image("Icon", card, null, Color.White, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(110, 110));
        // Lies exactly over the icon, same anchor, offset and size, so the tick takes the icon's
        // place when shown.
        var done = UiParts.Image("Done", card, QuestSprites.Done, Color.White, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(110, 110));
        var name = UiParts.Text("Name", card, "", 40, TextAnchor.MiddleLeft, new Vector2(0, 0.5f), new Vector2(150, 32), new Vector2(440, 56), bold: true);
        var barBackground = UiParts.Image("ProgressBackground", card, GameSprites.Panel, Color.FromHex("#0F1626"), new Vector2(0, 0.5f), new Vector2(150, -30), new Vector2(400, 36));
        // A child of the bar background with the same 400 by 36 size, so a full fill covers the
        // bar exactly. The horizontal fill type lets the amount change without resizing the image,
        // which would squeeze the sprite.
        var fill = UiParts.Image("ProgressFill", barBackground.RectTransform, GameSprites.Panel, Color.FromHex("#4CD964"), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(400, 36));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Created after the fill under the same parent, so the text is drawn on top of it.
        var progress = UiParts.Text("ProgressText", barBackground.RectTransform, "", 30, TextAnchor.MiddleCenter, UiParts.Centre, Vector2.Zero, new Vector2(400, 36), bold: true);
        progress.OutlineWidth = 2f;
        progress.OutlineColor = GameSprites.PanelColor;
        var info = UiParts.Button("InfoButton", card, QuestSprites.Info, Color.White, new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(72, 72));
        info.TargetGraphic = info.GetComponent<Image>();
        ButtonFeedback.CommonClick.AddTo(info.GameObject);
        // These would otherwise catch taps meant for what lies beneath the card. The info button's
        // image is left out on purpose of function: it has to receive taps.
        foreach (var graphic in new Graphic[] { background, icon, done, name, barBackground, fill, progress }) graphic.RaycastTarget = false;

        var timer = UiParts.Panel(TimerName, card, Color.FromHex("#0F1626"), new Vector2(0, 0.5f), new Vector2(470, 32), new Vector2(120, 50));
        timer.RaycastTarget = false;
        // The timer has its own group so that it can be faded without the rest of the card.
        var timerGroup = timer.GameObject.AddComponent<CanvasGroup>();
        var timerText = UiParts.Text(TimerTextName, timer.RectTransform, "", 32, TextAnchor.MiddleCenter, UiParts.Centre, Vector2.Zero, new Vector2(120, 50), bold: true);
        timerText.RaycastTarget = false;
        timerText.Color = GameSprites.Accent;

        // The rows stand under the card, at (0, -520) of the HUD.
        var requirements = UIObjects.Create(RequirementsName, card);
        // Measured from the card's centre, so 160 down puts the rows below the card's lower edge,
        // which is only 75 down.
        requirements.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -160), new Vector2(720, 64));
        var layout = requirements.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // With size control and expansion off, the rows keep their own 140 by 64 and are only
        // spaced and centred. Four rows need 4 × 140 + 3 × 12 = 596 of the 720 available; five
        // need 748 and would stick out at the sides.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;

        var ui = card.GameObject.AddComponent<QuestUI>();
        ui.questIcon = icon;
        ui.questDoneImage = done;
        ui.questNameText = name;
        ui.progressBarBG = barBackground;
        ui.progressBarFill = fill;
        ui.progressBarText = progress;
        ui.infoButton = info;
        ui.questBG = background;
        ui.questDefaultSprite = GameSprites.Panel;
        ui.questDoneSprite = GameSprites.Panel;
        ui.timerCanvasGroup = timerGroup;
        ui.timerText = timerText;
        ui.requirementsContainer = requirements.GameObject;
        // Passes a template, so the card starts with no rows.
        ui.requirementTemplate = CreateRequirementRow();

        // Sits beside the card under the HUD, not inside it, so hiding the card's object would
        // leave this component active.
        var list = UiParts.Fill("QuestListUI", hud).GameObject.AddComponent<QuestListUI>();
        list.questUI = ui;
        list.questUICanvasGroup = group;
    }

    /// <summary>140×64: the item's icon, the amount still needed with its dark copy behind, a tick once none is, and the info tap over all.</summary>
    private static Template CreateRequirementRow() => new(RequirementRowName, root =>
    {
        var rect = root.AddComponent<RectTransform>();
        // The layout group does not control sizes, so this is what fixes the row's width and
        // height.
        rect.SizeDelta = new Vector2(140, 64);
        var panel = UiParts.Panel("Panel", rect, GameSprites.PanelColor.WithAlpha(0.85f), UiParts.Centre, Vector2.Zero, new Vector2(140, 64));
        var icon = UiParts.Image("Icon", rect, null, Color.White, new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(52, 52));
        // Created before the amount and offset from it by 2 right and 2 down, so it shows as a
        // shadow behind. Both texts need the same string, which is why RequirementItemUI receives
        // the two of them.
        var outline = UiParts.Text("Outline", rect, "", 34, TextAnchor.MiddleCenter, new Vector2(0, 0.5f), new Vector2(64, -2), new Vector2(72, 56), bold: true);
        outline.Color = Color.Black;
        var amount = UiParts.Text("Amount", rect, "", 34, TextAnchor.MiddleCenter, new Vector2(0, 0.5f), new Vector2(62, 0), new Vector2(72, 56), bold: true);
        var tick = UiParts.Image("Tick", rect, QuestSprites.Done, Color.White, new Vector2(0, 0.5f), new Vector2(74, 0), new Vector2(48, 48));
        // The panel is not in this list because it is the button's target. The graphics above it
        // let taps through, so a tap anywhere on the row reaches the button.
        foreach (var graphic in new Graphic[] { icon, outline, amount, tick }) graphic.RaycastTarget = false;
        var button = panel.GameObject.AddComponent<Button>();
        button.TargetGraphic = panel;
        ButtonFeedback.CommonClick.AddTo(panel.GameObject);
        var row = root.AddComponent<RequirementItemUI>();
        row.resourceIcon = icon;
        row.amountText = amount;
        row.outlineText = outline;
        row.tickImage = tick;
        row.infoButton = button;
    });

    private static VirtualCamera FocusCamera(string name)
    {
        var camera = new GameObject(name).AddComponent<VirtualCamera>();
        camera.FieldOfView = 55f;
        camera.FollowOffset = FocusOffset;
        return camera;
    }

    /// <summary>
    /// A green arrow (a shaft behind its head) flat at the player's feet, in the holder that turns towards the target, and a green cone that
    /// stands over the target.
    /// </summary>
    public static void BuildArrow(Player player)
    {
        var root = new GameObject("QuestArrow");
        var visual = new GameObject("PlayerArrow");
        // Without a holder on the player the arrow goes under the QuestArrow root instead, where
        // it no longer follows the player.
        visual.Transform.SetParent(player.QuestArrowHolder ?? root.Transform, false);
        // A shaft behind a narrow head: a lone flat cone is a near-equilateral triangle that reads three ways.
        var model = new GameObject("Model");
        model.Transform.SetParent(visual.Transform, false);
        // Pushes the arrow 1.9 ahead of the holder's origin, so it circles the player as the
        // holder turns. The head's centre ends up 2.35 away and the shaft's 1.55.
        model.Transform.LocalPosition = new Vector3(0, 0, 1.9f);
        var head = Shapes.Add(model, "Head", PrimitiveType.Cone, new Vector3(0, 0, 0.45f), new Vector3(0.9f, 0.8f, 0.12f), QuestTemplates.GuidanceGreen);
        // Tips the upright cone forward so that its point faces along positive Z. Its 0.8 height
        // then lies along the ground and the 0.12 depth becomes its thickness.
        head.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Shapes.Add(model, "Shaft", PrimitiveType.Cube, new Vector3(0, 0, -0.35f), new Vector3(0.34f, 0.1f, 0.9f), QuestTemplates.GuidanceGreen);

        // Only an empty transform handed to QuestArrow; no camera component is added here.
        var camera = new GameObject("QuestArrowCamera");
        camera.Transform.SetParent(root.Transform, false);

        var marker = new GameObject("TargetMarker");
        marker.Transform.SetParent(root.Transform, false);
        // A separate level between the marker and its model, so QuestArrow can place the marker
        // and handle the visual through different transforms.
        var markerVisual = new GameObject("Visual");
        markerVisual.Transform.SetParent(marker.Transform, false);
        var markerModel = Shapes.Add(markerVisual, "Model", PrimitiveType.Cone, Vector3.Zero, new Vector3(0.8f, 1f, 0.8f), QuestTemplates.GuidanceGreen);
        // Turns the cone upside down so that its point faces the target below.
        markerModel.Transform.LocalEulerAngles = new Vector3(180, 0, 0);

        var arrow = root.AddComponent<QuestArrow>();
        arrow.visualParent = visual.Transform;
        arrow.playerArrowModel = model;
        arrow.cameraTransform = camera.Transform;
        arrow.targetQuestArrow = marker.Transform;
        arrow.targetQuestArrowVisualParent = markerVisual.Transform;
        arrow.targetArrowModel = markerModel;
    }
}
