using System.Numerics;
using Engine;
using Engine.UI;

namespace Platform.Device;

/// <summary>Builders for the views the device draws over the game: system dialogs, web-view panels, notices.</summary>
public static class DeviceUi
{
    public const string PanelSprite = "Device_Panel";

    /// <summary>Above every canvas of the game.</summary>
    public const int OverlaySortingOrder = 30000;

    public static readonly Color Surface = Color.FromHex("#FFFFFF");
    public static readonly Color Ink = Color.FromHex("#1C1C28");
    public static readonly Color Primary = Color.FromHex("#0045A5");
    public static readonly Color Muted = Color.FromHex("#E8EAF0");
    public static readonly Color Scrim = new(0f, 0f, 0f, 0.55f);

    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// A persistent screen canvas above the game; with <paramref name="abovePanels"/> also above the app's own
    /// overlay panels, as the phone's full-screen views are.
    /// </summary>
    public static Canvas Overlay(string name, int sortingOffset = 0, bool abovePanels = false)
    {
        EnsureSprites();
        var canvas = UIObjects.CreateScreenCanvas(name, OverlaySortingOrder + sortingOffset);
        canvas.DrawsAbovePanels = abovePanels;
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        return canvas;
    }

    public static Image Panel(string name, RectTransform parent, Color color)
    {
        var image = UIObjects.Create<Image>(name, parent);
        image.SpriteName = PanelSprite;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    /// <summary>A plain rectangle filling its parent, taking the pointer so nothing behind it can be touched.</summary>
    public static Image Fill(string name, RectTransform parent, Color color)
    {
        var image = UIObjects.Create<Image>(name, parent);
        image.RectTransform.Stretch();
        image.Color = color;
        return image;
    }

    public static Text Label(string name, RectTransform parent, string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var text = UIObjects.Create<Text>(name, parent);
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        text.WordWrap = true;
        text.RichText = false;
        return text;
    }

    public static Button Button(string name, RectTransform parent, string label, Color fill, Color ink, Action onClick)
    {
        var image = Panel(name, parent, fill);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        Label("Label", image.RectTransform, label, 40, ink, bold: true).RectTransform.Stretch(12, 12, 6, 6);
        return button;
    }

    /// <summary>
    /// The frame every full-screen ad of the device shares: a backdrop over the whole game that takes the pointer, the
    /// title at the top and the close button in the top-right corner, which it returns.
    /// </summary>
    public static Button FullScreenFrame(RectTransform root, Color backdrop, string title, Color ink, string closeButtonName, Action onClose)
    {
        Fill("AdBackdrop", root, backdrop);
        Label("AdTitle", root, title, 64, ink, bold: true).RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -260), new Vector2(1000, 120));
        var close = Button(closeButtonName, root, "Close", Muted, Ink, onClose);
        RectOf(close).Place(new Vector2(1, 1), new Vector2(-30, -40), new Vector2(260, 100));
        return close;
    }

    /// <summary>Dark ink on a light fill, white on a dark one.</summary>
    public static Color InkOn(Color fill) => 0.299f * fill.R + 0.587f * fill.G + 0.114f * fill.B > 0.6f ? Ink : Color.White;

    public static RectTransform RectOf(Component component) =>
        component.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{component.Name} has no rectangle.");

    private static void EnsureSprites()
    {
        if (SpriteAtlas.Get(PanelSprite) is null) SpriteAtlas.Register(ProceduralSprites.RoundedRect(PanelSprite, 28));
    }
}
