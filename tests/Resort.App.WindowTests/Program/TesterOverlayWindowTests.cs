using Engine;
using Engine.Storage;
using Engine.UIToolkit;
using Resort.App.Tests.Support;
using Resort.Game.Content.Scenes;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Services;
using Vantrel.TesterGUI;
using WindowTestSupport;
using Core = Vantrel.Core;

namespace Resort.App.Tests.Program;

public class TesterOverlayWindowTests
{
    [WindowFact]
    public void Dragging_the_mouse_through_the_corners_opens_the_overlay_over_the_island_and_close_shuts_it()
    {
        using var mouse = XTestPointer.Open(out var reason);
        Skip.If(mouse is null, reason);
        using var game = new PlayedThroughGameWindow("overlay-window");
        var window = game.Window;
        game.WaitUntilPlaying("the overlay's launcher active", () => Core.GetService<TesterGUILauncherService>() is { IsActive: true });
        window.Step(10);
        var island = window.Capture("island.png");
        var service = Core.GetService<TesterGUIService>()!;

        // Rows from the top: the boxes are the outer fifth of the 540×960 window on each side.
        // A touch counts where it moves: the drag first moves inside the box it starts in.
        (int X, int Y)[] corners = [(30, 930), (50, 910), (500, 920), (500, 40), (40, 40), (500, 920)];
        Raylib_cs.Raylib.SetMousePosition(corners[0].X, corners[0].Y);
        window.Step(2);
        mouse.Press();
        game.WaitUntil("the pressed mouse button to reach the game", () => Engine.Input.Input.GetMouseButton(0));
        var at = corners[0];
        foreach (var corner in corners.Skip(1))
        {
            for (var i = 1; i <= 6; i++)
            {
                Raylib_cs.Raylib.SetMousePosition(at.X + (corner.X - at.X) * i / 6, at.Y + (corner.Y - at.Y) * i / 6);
                window.Step();
            }
            at = corner;
        }
        game.WaitUntil("the overlay to open", () => service.IsVisible);
        mouse.Release();
        game.WaitUntil("the released mouse button to reach the game", () => !Engine.Input.Input.GetMouseButton(0));
        window.Step(5);

        var overlay = window.Capture("overlay.png");
        // The dark sheet lies over the island in the middle of the window; console text there may cross any one pixel.
        var (x, y) = (270, 600);
        Assert.True(MedianLuma(overlay, x, y) < MedianLuma(island, x, y) * 0.6f + 0.05f, overlay.Describe(x, y) + " over " + island.Describe(x, y));
        Assert.False(EventSystem());

        var close = CloseButtonCentre();
        Raylib_cs.Raylib.SetMousePosition(close.X, close.Y);
        window.Step(2);
        mouse.Press();
        game.WaitUntil("the pressed mouse button to reach the game", () => Engine.Input.Input.GetMouseButton(0));
        mouse.Release();
        game.WaitUntil("the overlay to close", () => !service.IsVisible);
        Assert.True(EventSystem());
        Assert.Equal(0, Prefs.GetInt(TesterGUIConfigNode.VisibilityPrefsKey));
    }

    private static bool EventSystem() => Engine.UI.EventSystem.Enabled;

    /// <summary>The close button's centre in window pixels, rows from the top.</summary>
    private static (int X, int Y) CloseButtonCentre()
    {
        var button = TesterGUIDocumentHandler.Instance.Doc!.rootVisualElement!.Q<Engine.UIToolkit.Button>(UIObjectNames.CloseButtonName)!;
        var box = button.worldBound;
        var pixels = button.panel!.PanelToScreen(new System.Numerics.Vector2(box.X + box.Width / 2, box.Y + box.Height / 2));
        return ((int)pixels.X, (int)pixels.Y);
    }

    /// <summary>The median brightness of the 21×21 pixels around (x, y).</summary>
    private static float MedianLuma(Png frame, int x, int y)
    {
        var lumas = new List<float>();
        for (var dy = -10; dy <= 10; dy++)
            for (var dx = -10; dx <= 10; dx++)
            {
                var (r, g, b) = frame[x + dx, y + dy];
                lumas.Add((0.3f * r + 0.59f * g + 0.11f * b) / 255f);
            }
        lumas.Sort();
        return lumas[lumas.Count / 2];
    }
}
