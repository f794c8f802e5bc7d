/*
 * Builds the templates for coins, popups and a sound source, each pairing a name with a callback
 * that assembles the object under the root it is given. The popup callbacks share one order:
 * stretch the root, create the visible parts, then add the popup component and hand it those parts
 * through its fields. Sizes and offsets are in canvas units, with positive y pointing up. Switch
 * is the shared builder for the two toggle rows of the settings popup.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Settings;
using Resort.Game.Framework.WorldUI;

namespace Resort.Game.Content.Templates;

/// <summary>Templates of the screen UI made at run time: the flying coin, the popups and the pooled sound source.</summary>
public static class UiTemplates
{
    public const string CoinFlowPiece = "UI_CoinFlowPiece";
    public const string SoundEffectSource = "SoundEffect";

    /// <summary>
    /// Black at 60% opacity, so whatever lies behind the settings popup stays faintly visible.
    /// </summary>
    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);

    /// <summary>
    /// Leaves position and scale unset; the coin flow in CurrencyService sets both on each piece it
    /// spawns.
    /// </summary>
    public static Template CreateCoinFlowPiece() => new(CoinFlowPiece, root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(64, 64);
        var image = root.AddComponent<Image>();
        image.SpriteName = GameSprites.Money;
        // A coin crosses the whole screen, so it must not catch clicks meant for buttons beneath
        // it.
        image.RaycastTarget = false;
    });

    public static Template CreateSoundEffectSource() => new(SoundEffectSource, root =>
    {
        var source = root.AddComponent<AudioSource>();
        // Keeps a newly made source silent until some code plays it.
        source.PlayOnAwake = false;
    });

    /// <summary>800×700 centred: "Settings", a sound and a vibration switch, the manage-consent button, a close button.</summary>
    public static Template CreateSettingsPopup(ButtonFeedback toggle, ButtonFeedback close) => new("SettingsPopup", root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.Stretch();
        var background = UiParts.Image("Background", rect, null, Dim, UiParts.Centre, Vector2.Zero, Vector2.Zero);
        background.RectTransform.Stretch();
        var content = UiParts.Panel("Content", rect, GameSprites.PanelColor.WithAlpha(0.9f), UiParts.Centre, Vector2.Zero, new Vector2(800, 700));
        UiParts.Text("Title", content.RectTransform, "Settings", 64, TextAnchor.MiddleCenter, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(700, 90), bold: true)
            .Color = GameSprites.Accent;
        // The rows are 120 tall with centres 180 apart, which leaves a gap of 60: this one spans y
        // 130 to 10, the next -50 to -170.
        var sound = Switch("SoundButton", content.RectTransform, "Sound", new Vector2(0, 70), toggle);
        var haptic = Switch("HapticButton", content.RectTransform, "Vibration", new Vector2(0, -110), toggle);
        // Spans y -205 to -315, so it keeps 35 units from the vibration row above and 35 from the
        // panel's bottom edge at -350.
        var manageConsent = UiParts.Panel("ManageConsentButton", content.RectTransform, GameSprites.Accent, UiParts.Centre, new Vector2(0, -260), new Vector2(560, 110))
            .GameObject.AddComponent<Button>();
        UiParts.Text("Label", manageConsent.GetComponent<RectTransform>()!, "Manage consent", 48, TextAnchor.MiddleCenter, UiParts.Centre, Vector2.Zero, new Vector2(540, 100), bold: true)
            .Color = GameSprites.PanelColor;
        // Uses the shared click feedback, while the switches and the close button use the feedback
        // passed in by the caller.
        ButtonFeedback.CommonClick.AddTo(manageConsent.GameObject);
        var closeButton = UiParts.Button("CloseButton", content.RectTransform, GameSprites.Close, Color.White, UiParts.TopRight, new Vector2(-24, -24), new Vector2(96, 96));
        close.AddTo(closeButton.GameObject);

        // The popup receives its parts as references, so renaming a child object does not break
        // these links, but a new control needs its own assignment here.
        var popup = root.AddComponent<SettingsPopup>();
        popup.backgroundImage = background;
        popup.contentTransform = content.Transform;
        popup.closeButtonArray = [closeButton];
        popup.soundButton = sound;
        popup.hapticButton = haptic;
        popup.manageConsentButton = manageConsent;
    });

    /// <summary>A floating line of warning text, centred, that rises and fades.</summary>
    public static Template CreateWarningMessagePopup() => new("WarningMessagePopup", root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.Stretch();
        var panel = UiParts.Panel("WarningParent", rect, GameSprites.PanelColor.WithAlpha(0.9f), UiParts.Centre, Vector2.Zero, new Vector2(700, 120));
        panel.RaycastTarget = false;
        // The group setting also covers the children, so the text lets the pointer through without
        // a setting of its own.
        panel.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var text = UiParts.Text("WarningText", panel.RectTransform, "", 48, TextAnchor.MiddleCenter, UiParts.Centre, Vector2.Zero, new Vector2(660, 100), bold: true);
        var popup = root.AddComponent<WarningMessagePopup>();
        popup.canStopTime = false;
        popup.warningParent = panel.RectTransform;
        popup.warningText = text;
    });

    /// <summary>
    /// Sits 300 above the centre and spans y 240 to 360, clear of the centred warning message,
    /// which spans -60 to 60.
    /// </summary>
    public static Template CreateToolLevelRequirementsWarning() => new("ToolLevelRequirementsWarning", root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.Stretch();
        var content = UiParts.Panel("Content", rect, GameSprites.PanelColor.WithAlpha(0.9f), UiParts.Centre, new Vector2(0, 300), new Vector2(620, 120));
        content.RaycastTarget = false;
        var text = UiParts.Text("LevelText", content.RectTransform, "", 48, TextAnchor.MiddleCenter, UiParts.Centre, Vector2.Zero, new Vector2(580, 100), bold: true);
        var popup = root.AddComponent<ToolLevelRequirementsWarning>();
        popup.canStopTime = false;
        popup.contentTransform = content.Transform;
        popup.levelText = text;
    });

    /// <summary>
    /// Lays out a label on the left and a button on the right, stacks the on and off images over
    /// the button, and returns the component that holds both.
    /// </summary>
    private static StateChangerButton Switch(string name, RectTransform parent, string label, Vector2 position, ButtonFeedback click)
    {
        // The row takes a derived name, such as "SoundButtonRow", and the plain name goes to the
        // button inside it.
        var row = UIObjects.Create(name + "Row", parent);
        row.Place(UiParts.Centre, position, new Vector2(680, 120));
        UiParts.Text("Label", row, label, 52, TextAnchor.MiddleLeft, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(400, 100));
        // The button's own graphic is fully transparent, so the player sees only the on and off
        // images laid over it at the same size.
        var button = UiParts.Button(name, row, GameSprites.Panel, Color.Clear, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(160, 80));
        var on = UiParts.Image("On", button.GetComponent<RectTransform>()!, GameSprites.SwitchOn, Color.White, UiParts.Centre, Vector2.Zero, new Vector2(160, 80));
        var off = UiParts.Image("Off", button.GetComponent<RectTransform>()!, GameSprites.SwitchOff, Color.White, UiParts.Centre, Vector2.Zero, new Vector2(160, 80));
        // Both images cover the button completely; with raycasts left on they would be hit in
        // place of its own graphic.
        on.RaycastTarget = false;
        off.RaycastTarget = false;
        var state = button.GameObject.AddComponent<StateChangerButton>();
        state.onState = on.GameObject;
        state.offState = off.GameObject;
        click.AddTo(button.GameObject);
        return state;
    }
}
