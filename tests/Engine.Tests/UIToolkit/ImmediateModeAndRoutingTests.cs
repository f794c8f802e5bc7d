/*
 * Checks the order in which immediate mode drawing, toolkit panels and canvases take part in a
 * frame, and which of them gets the pointer. The first test records the GUI calls of a behaviour
 * and shows that they last for one frame. The others stack canvases and a panel on the same spot,
 * press through the driver and compare click counters, so that each press is seen to reach one
 * layer only. The canvases' reference resolution equals the 400 x 300 screen, so their units match
 * the pixels used for pointer positions.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Input;
using Engine.UI;
using Engine.UIToolkit;
using Rect = Engine.UI.Rect;
using ToolkitButton = Engine.UIToolkit.Button;

namespace Engine.Tests.UIToolkit;

public sealed class ImmediateModeAndRoutingTests
{
    /// <summary>
    /// Issues one texture call and one label call per pass. The label's style is built from the
    /// skin's and then changed, which lets the test check that the shared skin keeps its own font
    /// size and colour.
    /// </summary>
    private sealed class Overlay : Behaviour
    {
        public Texture2D? Picture { get; set; }

        protected internal override void OnGUI()
        {
            GUI.DrawTexture(new Rect(10, 20, 64, 32), Picture);
            var style = new GUIStyle(GUI.skin.label) { fontSize = 22 };
            style.normal.textColor = Color.Yellow;
            GUI.Label(new Rect(0, 0, 100, 30), "fps", style);
        }
    }

    [Fact]
    public void OnGuiRunsEachFrameAfterThePanelsAndItsCallsAreRecorded()
    {
        using var ui = new ToolkitFixture();
        var picture = new Texture2D(4, 4);
        var overlay = new GameObject("Graph").AddComponent<Overlay>();
        overlay.Picture = picture;
        ui.Host.Step();

        var calls = UIToolkitSystem.Instance.ImmediateMode.calls;
        // The order of the recorded calls is the order in which OnGUI made them.
        Assert.Equal([ImmediateModeCallKind.DrawTexture, ImmediateModeCallKind.Label], calls.Select(c => c.Kind));
        Assert.Same(picture, calls[0].Texture);
        Assert.Equal(new Rect(10, 20, 64, 32), calls[0].Position);
        Assert.Equal("fps", calls[1].Text);
        Assert.Equal(22, calls[1].Style!.fontSize);
        Assert.Equal(Color.Yellow, calls[1].Style!.normal.textColor);
        Assert.Equal(GUISkin.DefaultFontSize, GUI.skin.label.fontSize);
        Assert.Equal(Color.White, GUI.skin.label.normal.textColor);

        // Made outside a pass, this call must not show up in the next frame's record. With the
        // overlay disabled nothing else draws, so the record has to be empty, the previous frame's
        // calls included.
        GUI.Label(new Rect(0, 0, 1, 1), "outside the pass");
        overlay.Enabled = false;
        ui.Host.Step();
        Assert.Empty(UIToolkitSystem.Instance.ImmediateMode.calls);
    }

    [Fact]
    public void APanelPressReachesNeitherTheCanvasButtonBeneathNorTheJoystick()
    {
        using var ui = new ToolkitFixture("<UXML><Button name='over' text='Panel' style='position: absolute; left: 100px; top: 100px; width: 200px; height: 100px'/></UXML>");
        var canvas = UIObjects.CreateScreenCanvas("Hud");
        canvas.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(400, 300);
        var area = UIObjects.Create("JoystickArea", canvas.RectTransform);
        // Stretches the joystick area over the whole canvas, so it also lies under the panel's
        // button.
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        area.OffsetMin = area.OffsetMax = Vector2.Zero;
        var joystick = area.GameObject.AddComponent<Joystick>();
        joystick.Background = UIObjects.Create<Image>("Base", area).RectTransform;
        joystick.Handle = UIObjects.Create<Image>("Knob", area).RectTransform;
        var beneath = UIObjects.Create<Image>("Beneath", canvas.RectTransform);
        // Fills the entire canvas, so any press that the panel lets through would count as a click
        // here.
        beneath.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        var canvasClicks = 0;
        beneath.GameObject.AddComponent<Engine.UI.Button>().OnClick.AddListener(() => canvasClicks++);
        var panelClicks = 0;
        ui.Root.Q<ToolkitButton>("over")!.clicked += () => panelClicks++;
        ui.Host.Step();

        ui.Driver.Press(ui.Root.Q<ToolkitButton>("over")!);
        Assert.True(EventSystem.IsPointerOverUI);
        Assert.True(UIToolkitSystem.Instance.IsPointerOverPanel);
        // The button spans x from 100 to 300 and its centre is at 200, so moving by 150 takes the
        // pointer to 350, outside it. The release there must not click the button, and the move
        // must not drag the joystick.
        ui.Driver.Pointer.MovePointer(ui.Driver.Pointer.PointerPosition + new Vector2(150, -30));
        ui.Host.Step();
        Assert.False(joystick.IsDragging);
        ui.Driver.Release();
        Assert.Equal(0, canvasClicks);
        Assert.Equal(0, panelClicks);

        // A press and release on the button without leaving it counts once, and the canvas beneath
        // still sees nothing.
        ui.Driver.Click(ui.Root.Q<ToolkitButton>("over")!);
        Assert.Equal(1, panelClicks);
        Assert.Equal(0, canvasClicks);

        // Outside the panel's button the canvas gets the press as before.
        ui.Driver.PressAt(new Vector2(20, 20));
        // The point (20, 20) lies left of the panel button's 100px edge, and the panel takes no
        // pointer where it has no such element.
        Assert.False(UIToolkitSystem.Instance.IsPointerOverPanel);
        ui.Driver.Release();
        Assert.Equal(1, canvasClicks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALayerAboveThePanelsTakesThePointerBeforeThemAlsoWhileTheGamesRoutingIsOff(bool routing)
    {
        using var ui = new ToolkitFixture("<UXML><Button name='sheet' text='Panel' style='position: absolute; left: 0px; top: 0px; width: 400px; height: 300px'/></UXML>");
        var gameClicks = 0;
        var game = UIObjects.CreateScreenCanvas("Game", 50);
        game.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(400, 300);
        // Fills the game's canvas beneath the panel's sheet, to catch a press that falls through
        // both upper layers.
        var under = UIObjects.Create<Image>("Under", game.RectTransform);
        under.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        under.GameObject.AddComponent<Engine.UI.Button>().OnClick.AddListener(() => gameClicks++);
        // Its sorting order is the lower one: being above the panels decides, not the order.
        var layer = UIObjects.CreateScreenCanvas("Native", 0);
        layer.DrawsAbovePanels = true;
        layer.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(400, 300);
        var close = UIObjects.Create<Image>("Close", layer.RectTransform);
        close.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var layerClicks = 0;
        close.GameObject.AddComponent<Engine.UI.Button>().OnClick.AddListener(() => layerClicks++);
        var panelClicks = 0;
        ui.Root.Q<ToolkitButton>("sheet")!.clicked += () => panelClicks++;
        // Turning this off stops routing to the game's canvas, yet the layer above the panels must
        // work the same in both cases.
        EventSystem.Enabled = routing;
        ui.Host.Step();

        // The centre of the screen, where all three targets overlap: Close covers x from 150 to
        // 250 and y from 100 to 200. Only the topmost may take the press.
        ui.Driver.PressAt(new Vector2(200, 150));
        Assert.True(EventSystem.IsPointerOverUI);
        Assert.False(UIToolkitSystem.Instance.IsPointerOverPanel);
        ui.Driver.Release();

        Assert.Equal((1, 0, 0), (layerClicks, panelClicks, gameClicks));
        // The query must give the same answer as the routing did, also with the event system
        // disabled.
        Assert.True(EventSystem.TakesPointerAt(close.GameObject, new Vector2(200, 150)));

        // Beside the layer the panel takes the press, and the game's canvas still gets nothing.
        ui.Driver.PressAt(new Vector2(20, 20));
        ui.Driver.Release();
        Assert.Equal((1, 1, 0), (layerClicks, panelClicks, gameClicks));
    }
}
