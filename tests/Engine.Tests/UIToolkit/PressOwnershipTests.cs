/*
 * Presses one screen point per case and checks three answers from EventSystem: whether the pointer
 * is over UI, whether the press belongs to the world, and whether it belongs to the popup. The
 * scene stacks a toolkit panel, a game canvas with a popup, and a canvas drawn above the panels,
 * each with an area of its own. Points supplies a position for each Spot, and the test reads the
 * answers right after the press and again one frame later.
 */
using System.Numerics;
using Engine.UI;
using Engine.UIToolkit;

namespace Engine.Tests.UIToolkit;

/// <summary>
/// Who a press belongs to, with a panel, a game canvas and a layer above the panels on one 400×300 screen: what is
/// drawn over the game keeps its press from the game's raw readers.
/// </summary>
public sealed class PressOwnershipTests
{
    public enum Spot { Panel, Popup, PopupUnderPanel, Layer, World }

    private static readonly Dictionary<Spot, Vector2> Points = new()
    {
        // Input coordinates, from the bottom-left corner; the panel's sheet covers x 0-100, y 200-300.
        [Spot.Panel] = new(50, 250),
        [Spot.Popup] = new(200, 150),
        [Spot.PopupUnderPanel] = new(90, 210),
        [Spot.Layer] = new(350, 50),
        [Spot.World] = new(385, 150),
    };

    /// <summary>
    /// The flags after the spot are routing, then the expected overUi, onWorld and onPopup. With
    /// routing off the popup stops counting as UI, while the panel and the layer still do, and no
    /// press reaches the world. PopupUnderPanel at (90, 210) lies inside both the sheet and the
    /// popup, and the panel wins.
    /// </summary>
    [Theory]
    [InlineData(Spot.Panel, true, true, false, false)]
    [InlineData(Spot.Panel, false, true, false, false)]
    [InlineData(Spot.Popup, true, true, false, true)]
    [InlineData(Spot.Popup, false, false, false, false)]
    [InlineData(Spot.PopupUnderPanel, true, true, false, false)]
    [InlineData(Spot.Layer, true, true, false, false)]
    [InlineData(Spot.Layer, false, true, false, false)]
    [InlineData(Spot.World, true, false, true, false)]
    [InlineData(Spot.World, false, false, false, false)]
    public void A_press_on_what_is_drawn_over_the_game_reaches_neither_the_world_nor_a_popup_beneath(
        Spot spot, bool routing, bool overUi, bool onWorld, bool onPopup)
    {
        using var ui = new ToolkitFixture("<UXML><Button name='sheet' text='Panel' style='position: absolute; left: 0px; top: 0px; width: 100px; height: 100px'/></UXML>");
        var game = UIObjects.CreateScreenCanvas("Game", 10);
        // Matches the screen size, so canvas units equal the input coordinates in Points.
        game.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(400, 300);
        var popup = UIObjects.Create<Image>("Popup", game.RectTransform);
        popup.RectTransform.Place(new Vector2(0, 0), new Vector2(50, 50), new Vector2(300, 200));
        popup.RectTransform.Pivot = Vector2.Zero;
        var layer = UIObjects.CreateScreenCanvas("Native", 0);
        layer.DrawsAbovePanels = true;
        layer.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(400, 300);
        var sheet = UIObjects.Create<Image>("Sheet", layer.RectTransform);
        sheet.RectTransform.Place(new Vector2(0, 0), new Vector2(300, 0), new Vector2(100, 100));
        sheet.RectTransform.Pivot = Vector2.Zero;
        EventSystem.Enabled = routing;
        ui.Host.Step();

        ui.Driver.PressAt(Points[spot]);

        // Read before the next step, because a press counts as new for one frame.
        Assert.Equal((overUi, onWorld, onPopup), (EventSystem.IsPointerOverUI, EventSystem.IsPressOnWorld, EventSystem.IsPressOn(popup.GameObject)));
        ui.Host.Step();
        Assert.False(EventSystem.IsPressOnWorld || EventSystem.IsPressOn(popup.GameObject), "the press still reads as new a frame later");
        ui.Driver.Release();
    }
}
