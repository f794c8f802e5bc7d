using System.Numerics;
using Engine;
using Engine.Devices;
using Engine.UI;
using Vantrel.TesterGUI;

namespace Resort.App.TesterGui;

/// <summary>
/// The tester overlay's open button in the game's debug UI: a button at the top right of the screen, beside the
/// debug-options list, shown while that list is (F1). The button carries <see cref="OpenTesterGUIButton"/>.
/// </summary>
public sealed class TesterGuiOpenButton : Behaviour
{
    public const string CanvasName = "TesterGUIOpenButtonCanvas";
    public const string ButtonName = "OpenTesterGUIButton";

    private const float Margin = 24f;
    private static readonly Vector2 Size = new(360f, 96f);
    private static readonly Color ButtonColor = Color.FromHex("#2E6B3A");

    private GameObject? _button;

    /// <summary>The open button, once the canvas exists.</summary>
    public Button? Button => _button?.GetComponent<Button>();

    /// <summary>Builds the canvas and its button once per engine run; they survive scene changes.</summary>
    public static TesterGuiOpenButton Install()
    {
        if (EngineObject.FindObjectOfType<TesterGuiOpenButton>() is { } installed) return installed;
        var canvas = UIObjects.CreateScreenCanvas(CanvasName, DebugOptionsOverlay.SortingOrder);
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        var image = UIObjects.Create<Image>(ButtonName, canvas.RectTransform);
        image.Color = ButtonColor;
        image.RectTransform.Place(new Vector2(1, 1), new Vector2(-Margin, -Margin), Size);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = UIObjects.Create<Text>("Label", image.RectTransform);
        label.RectTransform.Stretch(left: 16, right: 16);
        label.RichText = false;
        label.WordWrap = false;
        label.Alignment = TextAnchor.MiddleCenter;
        image.GameObject.AddComponent<OpenTesterGUIButton>();
        var placer = canvas.GameObject.AddComponent<TesterGuiOpenButton>();
        placer._button = image.GameObject;
        image.GameObject.SetActive(DebugOptions.IsVisible);
        return placer;
    }

    protected override void Update()
    {
        if (_button is not null && _button.ActiveSelf != DebugOptions.IsVisible)
            _button.SetActive(DebugOptions.IsVisible);
    }
}
