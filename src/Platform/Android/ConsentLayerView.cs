/*
 * Builds and drives the consent card on its own overlay canvas. The constructor makes the canvas,
 * scrim and card once, then Build fills the card with one layer's content; "More options" calls
 * Build again to swap the content in place. Switches edit a private set of choices, and the save,
 * accept and deny buttons hand a complete dictionary to the callback. The view does not close
 * itself after a decision: the owner does that through Close.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Platform.Device;

namespace Platform.Android;

/// <summary>
/// The consent platform's screens drawn over the game: the first layer (accept all, deny, more options) and
/// the second (a switch per service, save). The card stands where the popup layout puts it; a scrim behind it
/// keeps the game from being touched. Main thread.
/// </summary>
public sealed class ConsentLayerView
{
    private static readonly Vector2 Bottom = new(0.5f, 0);
    private static readonly Vector2 Top = new(0.5f, 1);

    private readonly Action<Dictionary<string, bool>> _decided;
    /// <summary>
    /// The working state of the switches. Toggling changes it alone; the callback sees it when Save
    /// is pressed.
    /// </summary>
    private readonly Dictionary<string, bool> _choices;
    private readonly Dictionary<string, Button> _switches = new(StringComparer.Ordinal);
    private readonly ConsentPopupLayout _layout;
    /// <summary>
    /// The current layer's root under the card, kept so that Build can destroy it before it makes
    /// the next one.
    /// </summary>
    private RectTransform? _content;

    internal ConsentLayerView(ConsentLayer layer, ConsentPopupLayout layout, IReadOnlyDictionary<string, bool> initial, Action<Dictionary<string, bool>> decided)
    {
        _layout = layout;
        _decided = decided;
        // Every template gets an entry, and one missing from the initial choices starts as
        // refused. Toggle and ShowSwitch index this dictionary directly and rely on that.
        _choices = ConsentPlatform.TemplateIds.ToDictionary(id => id, id => initial.GetValueOrDefault(id), StringComparer.Ordinal);
        Canvas = DeviceUi.Overlay("ConsentLayer", abovePanels: true);
        DeviceUi.Fill("Scrim", Canvas.RectTransform, DeviceUi.Scrim);
        Card = DeviceUi.Panel("Card", Canvas.RectTransform, DeviceUi.Surface).RectTransform;
        Build(layer);
    }

    public ConsentLayer Layer { get; private set; }

    public Canvas Canvas { get; }

    public RectTransform Card { get; }

    public Button? AcceptAllButton { get; private set; }

    public Button? DenyButton { get; private set; }

    public Button? MoreButton { get; private set; }

    public Button? SaveButton { get; private set; }

    public IReadOnlyDictionary<string, Button> Switches => _switches;

    /// <summary>
    /// Follows the canvas object itself rather than a flag, so it also turns false when something
    /// other than Close destroys the canvas.
    /// </summary>
    public bool IsOpen => EngineObject.IsAlive(Canvas.GameObject);

    public static string TemplateName(string templateId) => templateId switch
    {
        "26sOwftuU84L-S" => "Crash reports and app analytics",
        "GqhZxB-iiydzEk" => "Personalised ads in analytics",
        "bag1TBM_v" => "Social network features",
        "7vbfyR455" => "Advertising partners",
        _ => templateId,
    };

    internal void Close()
    {
        if (IsOpen) EngineObject.Destroy(Canvas.GameObject);
    }

    private void Build(ConsentLayer layer)
    {
        Layer = layer;
        // The old content goes first, and the switch map and button properties are reset with it,
        // so none of them still points at a control of the previous layer. After a move from the
        // first layer to the second, MoreButton is null.
        if (_content is not null) EngineObject.Destroy(_content.GameObject);
        _switches.Clear();
        AcceptAllButton = DenyButton = MoreButton = SaveButton = null;
        _content = UIObjects.Create("Content", Card);
        _content.Stretch(48, 48, 48, 48);
        if (layer == ConsentLayer.First) BuildFirst(_content);
        else BuildSecond(_content);
    }

    private void BuildFirst(RectTransform content)
    {
        PlaceCard(_layout, 1120);
        Title(content, "We care about your privacy");
        var body = DeviceUi.Label("Body", content,
            "This game and its partners use data for analytics, crash reports, social features and advertising. " +
            "You can accept all, deny all, or choose per service. You can change your mind later in the settings.",
            38, DeviceUi.Ink, TextAnchor.UpperLeft);
        body.RectTransform.Place(Top, new Vector2(0, -130), new Vector2(900, 440));
        AcceptAllButton = Action(content, "AcceptAll", "Accept all", 3, primary: true, () => Decide(all: true));
        DenyButton = Action(content, "Deny", "Deny", 2, primary: false, () => Decide(all: false));
        // Stays in the same view, with no decision reported, so the request behind it remains open
        // until a button on the second layer is pressed.
        MoreButton = Action(content, "More", "More options", 1, primary: false, () => Build(ConsentLayer.Second));
    }

    private void BuildSecond(RectTransform content)
    {
        // The second layer is centred whatever layout was asked for, and is taller to hold the
        // rows; _layout counts for the first layer alone.
        PlaceCard(ConsentPopupLayout.CenterPopup, 1500);
        Title(content, "Privacy settings");
        var row = 0;
        foreach (var id in ConsentPlatform.TemplateIds)
        {
            var line = UIObjects.Create("Row_" + id, content);
            // Rows step down by 150 below the title: the four templates land at -170, -320, -470
            // and -620. With a row height of 120 this leaves a gap of 30.
            line.Place(Top, new Vector2(0, -170 - row++ * 150), new Vector2(900, 120));
            var label = DeviceUi.Label("Name", line, TemplateName(id), 38, DeviceUi.Ink, TextAnchor.MiddleLeft);
            label.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(640, 110));
            var templateId = id;
            var toggle = DeviceUi.Button("Switch_" + id, line, "", DeviceUi.Muted, Color.White, () => Toggle(templateId));
            DeviceUi.RectOf(toggle).Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(200, 96));
            // The button must be in the map before ShowSwitch runs, because ShowSwitch looks it up
            // there to set its first label and colour.
            _switches[id] = toggle;
            ShowSwitch(id);
        }
        // Passes a copy, so the receiver's dictionary does not change if a switch is toggled
        // afterwards.
        SaveButton = Action(content, "Save", "Save choices", 3, primary: true, () => _decided(new Dictionary<string, bool>(_choices, StringComparer.Ordinal)));
        AcceptAllButton = Action(content, "AcceptAll", "Accept all", 2, primary: false, () => Decide(all: true));
        DenyButton = Action(content, "DenyAll", "Deny all", 1, primary: false, () => Decide(all: false));
    }

    private void PlaceCard(ConsentPopupLayout layout, float height)
    {
        switch (layout)
        {
            case ConsentPopupLayout.Sheet:
                // The anchors span the full width of the canvas's bottom edge, so a width delta of
                // 0 means exactly as wide as the canvas, while the height is taken as given.
                Card.AnchorMin = Vector2.Zero;
                Card.AnchorMax = new Vector2(1, 0);
                Card.Pivot = Bottom;
                Card.AnchoredPosition = Vector2.Zero;
                Card.SizeDelta = new Vector2(0, height);
                break;
            case ConsentPopupLayout.BottomPopup:
                Card.Place(Bottom, new Vector2(0, 60), new Vector2(980, height));
                break;
            case ConsentPopupLayout.CenterPopup:
                Card.Place(DeviceUi.Centre, Vector2.Zero, new Vector2(980, height));
                break;
            case ConsentPopupLayout.Fullscreen:
                // Fills the canvas, so the height passed in has no effect here.
                Card.Stretch();
                break;
            // Takes the Default layout and any value without a case of its own: a card slightly
            // above the bottom edge.
            default:
                Card.Place(Bottom, new Vector2(0, 24), new Vector2(1040, height));
                break;
        }
    }

    private static void Title(RectTransform content, string text) =>
        DeviceUi.Label("Title", content, text, 56, DeviceUi.Ink, bold: true).RectTransform.Place(Top, Vector2.Zero, new Vector2(900, 100));

    /// <summary>Buttons stack up from the card's bottom: slot 1 is the lowest.</summary>
    private static Button Action(RectTransform content, string name, string label, int slot, bool primary, Action onClick)
    {
        var button = DeviceUi.Button(name + "Button", content, label, primary ? DeviceUi.Primary : DeviceUi.Muted, primary ? Color.White : DeviceUi.Ink, onClick);
        // Slots are 140 apart and buttons 116 high, leaving 24 between them: slot 1 sits at 0,
        // slot 2 at 140 and slot 3 at 280.
        DeviceUi.RectOf(button).Place(Bottom, new Vector2(0, (slot - 1) * 140), new Vector2(900, 116));
        return button;
    }

    /// <summary>
    /// Builds a fresh answer with the same value for every template; switches the player has
    /// already moved are ignored.
    /// </summary>
    private void Decide(bool all) => _decided(ConsentPlatform.TemplateIds.ToDictionary(id => id, _ => all, StringComparer.Ordinal));

    private void Toggle(string templateId)
    {
        _choices[templateId] = !_choices[templateId];
        ShowSwitch(templateId);
    }

    private void ShowSwitch(string templateId)
    {
        // Colour and label are both derived from the stored choice, so this must run after each
        // change to _choices for the switch to show the right state.
        var on = _choices[templateId];
        var toggle = _switches[templateId];
        ((Image)toggle.TargetGraphic!).Color = on ? DeviceUi.Primary : DeviceUi.Muted;
        var label = toggle.GetComponentInChildren<Text>()!;
        label.Value = on ? "On" : "Off";
        label.Color = on ? Color.White : DeviceUi.Ink;
    }
}
