/*
 * Draws screen and world canvases in a real window and checks pixels of the captured frame, and
 * checks that a real mouse press reaches a button. Each test opens a WindowHarness, installs the
 * desktop UI, builds its objects in code and uninstalls in a finally block, which runs before the
 * window is disposed. Reference units are drawn at half size in the 540×960 window, so expected
 * pixels are reference positions divided by two. Moving an element in a Build helper means working
 * out the asserted sample points again.
 */
using System.Numerics;
using Engine.Desktop.UI;
using Engine.Rendering;
using Engine.UI;
using WindowTestSupport;

namespace Engine.Desktop.Tests.UI;

public class CanvasRenderingTests
{
    /// <summary>
    /// The dotless "ı" lies outside Latin-1, so the default font needs wider coverage to pass the
    /// glyph check.
    /// </summary>
    private const string Greeting = "Sistemler ve Servisler Hazır!";
    private static readonly Color PanelColor = Color.FromHex("#1F2A44");
    private static readonly Color FillColor = Color.FromHex("#4CD964");
    private static readonly Color Gold = Color.FromHex("#FFD23F");
    private static readonly Color Sky = Color.FromHex("#87CEEB");

    [WindowFact]
    public void Screen_and_world_canvases_draw_over_the_lit_scene()
    {
        using var window = new WindowHarness();
        DesktopUI.Install();
        try
        {
            var camera = BuildScene();
            BuildHud();
            var bar = BuildWorldBar();

            var frame = window.Capture("ui.png");
            // Saved before the first assertion, so a failing run still leaves a picture to look
            // at.
            SaveForInspection(window, frame);

            Assert.NotEqual("Built-in", UIFont.Default.Name);
            Assert.NotNull(UIFont.Default.BoldFace);
            Assert.All(Greeting, c => Assert.True(UIFont.Default.HasGlyph(c), $"no glyph for '{c}'"));

            // Panel: 700×260 reference units at the top-left, drawn at half scale in the 540×960 window.
            Assert.True(frame.IsNear(360, 85, PanelColor, 10), frame.Describe(360, 85));
            // The white text passes these limits; the panel is dark, and the coin's gold has a
            // blue of only 63.
            Assert.True(CountPixels(frame, 28, 32, 354, 138, (r, g, b) => r > 200 && g > 200 && b > 200) > 150, "the greeting's white glyphs");
            // The coin's darker ring tells the sprite's pixels from a plain quad; the round corner tells the sliced sprite's.
            Assert.True(CountPixels(frame, 28, 32, 354, 138, (r, g, b) => r > 200 && g is > 140 and < 185 && b < 40) > 10, "the inline coin's ring");
            // One pixel inside the panel's top-left corner at (16, 20): a square corner would show
            // the panel colour here.
            Assert.True(frame.IsNear(17, 21, Sky, 10), frame.Describe(17, 21));

            // Half-filled image centred 150 px below the middle: left half red, right half shows the scene.
            Assert.True(frame.IsNear(200, 630, Color.Red, 10), frame.Describe(200, 630));
            Assert.False(frame.IsNear(340, 630, Color.Red, 60), frame.Describe(340, 630));

            // World bar facing the camera: the fill covers its left half.
            var (fillX, fillY) = ScreenPixel(camera, bar + new Vector3(-0.35f, 0, 0));
            var (backX, backY) = ScreenPixel(camera, bar + new Vector3(0.35f, 0, 0));
            Assert.True(frame.IsNear(fillX, fillY, FillColor, 10), frame.Describe(fillX, fillY));
            Assert.True(frame.IsNear(backX, backY, PanelColor, 10), frame.Describe(backX, backY));
        }
        finally
        {
            DesktopUI.Uninstall();
        }
    }

    /// <summary>
    /// Puts two red squares at equal and opposite depths off the canvas plane. If depth shifted,
    /// scaled or clipped them, the samples where flat elements would be could miss.
    /// </summary>
    [WindowFact]
    public void Screen_elements_off_the_canvas_plane_still_draw_in_place()
    {
        using var window = new WindowHarness();
        DesktopUI.Install();
        try
        {
            var canvas = UIObjects.CreateScreenCanvas("Hud");
            foreach (var (name, x, depth) in new[] { ("Near", -150f, -120f), ("Far", 150f, 120f) })
            {
                var coin = UIObjects.Create<Image>(name, canvas.RectTransform);
                coin.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(100, 100));
                coin.Color = Color.Red;
                var local = coin.Transform.LocalPosition;
                // Runs after Place and copies x and y from the current position, so z is all that
                // changes.
                coin.Transform.LocalPosition = local with { Z = depth };
            }

            var frame = window.Capture("ui-depth.png");

            // At half scale in the 540×960 window: 75 px either side of the centre.
            Assert.True(frame.IsNear(270 - 75, 480, Color.Red, 10), frame.Describe(270 - 75, 480));
            Assert.True(frame.IsNear(270 + 75, 480, Color.Red, 10), frame.Describe(270 + 75, 480));
        }
        finally
        {
            DesktopUI.Uninstall();
        }
    }

    /// <summary>
    /// Drives the real input path. The pointer is opened before the window, so a machine without
    /// one skips the test before a window appears.
    /// </summary>
    [WindowFact]
    public void Clicking_a_button_in_the_window_goes_through_the_mouse_source()
    {
        using var mouse = XTestPointer.Open(out var reason);
        Skip.If(mouse is null, reason);
        using var window = new WindowHarness();
        DesktopUI.Install();
        try
        {
            var canvas = UIObjects.CreateScreenCanvas("Hud");
            var image = UIObjects.Create<Image>("Button", canvas.RectTransform);
            // 200 reference units square in the middle: 100 px at the window's half scale.
            image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
            var clicks = 0;
            image.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            window.Step(2);
            Assert.IsType<Desktop.Input.RaylibInputSource>(Engine.Input.Input.Source);

            // The button covers x 220 to 320 and y 430 to 530: (60, 100) lies outside it, (290,
            // 500) inside.
            Click(window, mouse, 60, 100);
            Assert.Equal(0, clicks);
            Click(window, mouse, 290, 500);
            Assert.Equal(1, clicks);
        }
        finally
        {
            DesktopUI.Uninstall();
        }
    }

    /// <summary>Moves the window's pointer to a pixel (rows from the top) and presses and releases the real button there.</summary>
    private static void Click(WindowHarness window, XTestPointer mouse, int x, int y)
    {
        Raylib_cs.Raylib.SetMousePosition(x, y);
        // The press must be seen before the release is sent; both arriving in one poll could hide
        // the press.
        mouse.Press();
        WaitUntilSeen(window, () => Engine.Input.Input.GetMouseButton(0), "press");
        mouse.Release();
        WaitUntilSeen(window, () => !Engine.Input.Input.GetMouseButton(0), "release");
        window.Step();
    }

    // The server hands the event to the window's connection on its own time; the window reads it on a later poll.
    private static void WaitUntilSeen(WindowHarness window, Func<bool> seen, string what) =>
        window.Host.WaitForAnswer($"the window to see the {what}", seen, () => $"mouse button down {Engine.Input.Input.GetMouseButton(0)}");

    /// <summary>
    /// The camera looks at (0, 2, 0), where BuildWorldBar puts its bar, so the bar lands mid-frame.
    /// It is returned because ScreenPixel projects through it.
    /// </summary>
    private static Camera BuildScene()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.ClearColor = Sky;
        camera.Transform.Position = new Vector3(0, 3, -6);
        camera.Transform.LookAt(new Vector3(0, 2, 0));
        var sun = new GameObject("Sun").AddComponent<DirectionalLight>();
        sun.Direction = new Vector3(-0.4f, -1f, 0.35f);
        new GameObject("Ground").AddComponent<MeshRenderer>()
            .Configure(PrimitiveType.Cube, new Vector3(20, 0.2f, 20), Color.FromHex("#F2D59B"));
        var hut = new GameObject("Hut").AddComponent<MeshRenderer>()
            .Configure(PrimitiveType.Cylinder, new Vector3(1.5f, 2f, 1.5f), Color.FromHex("#F4E7CF"));
        hut.Transform.Position = new Vector3(2.5f, 1, 2);
        return camera;
    }

    private static void BuildHud()
    {
        SpriteAtlas.Register(ProceduralSprites.RoundedRect("Panel", 24));
        // The ring is the band between radius 16 and 20. Its #E0A800 is (224, 168, 0), which meets
        // the test's limits for the coin; the gold, (255, 210, 63), fails them on green and blue.
        SpriteAtlas.Register(new SpritePainter(64, 64).FillCircle(32, 32, 30, Gold).FillCircle(32, 32, 20, Color.FromHex("#E0A800")).FillCircle(32, 32, 16, Gold).ToSprite("Money"));
        var canvas = UIObjects.CreateScreenCanvas("Hud");

        var panel = UIObjects.Create<Image>("Panel", canvas.RectTransform);
        // At half scale the panel spans x 16 to 366 and y 20 to 150. The sample at (360, 85) is at
        // mid height, right of the label.
        panel.RectTransform.Place(new Vector2(0, 1), new Vector2(32, -40), new Vector2(700, 260));
        panel.SpriteName = "Panel";
        panel.Type = ImageType.Sliced;
        panel.Color = PanelColor;

        var label = UIObjects.Create<Text>("Greeting", panel.RectTransform);
        // An inset of 24 units is 12 pixels, so the label fills x 28 to 354 and y 32 to 138, the
        // rectangle the test counts in.
        label.RectTransform.Stretch(24, 24, 24, 24);
        label.FontSize = 44;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Value = $"<b>{Greeting}</b> <sprite name=\"Money\"> <color=#FFC93C>120</color>";
        label.OutlineWidth = 2;

        var fill = UIObjects.Create<Image>("HalfFill", canvas.RectTransform);
        // 300 units below the centre is row 480 + 150 = 630. The image covers x 170 to 370 and its
        // fill ends at 270, between the samples at 200 and 340.
        fill.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(400, 100));
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.5f;
        fill.Color = Color.Red;
    }

    /// <summary>
    /// Both images stretch over the same rectangle, and the half-filled one must appear on top.
    /// Returns the bar's centre, from which the test offsets its two samples.
    /// </summary>
    private static Vector3 BuildWorldBar()
    {
        var position = new Vector3(0, 2, 0);
        var bar = UIObjects.CreateWorldCanvas("ProgressBar", 140, 20);
        bar.Transform.Position = position;
        bar.FaceCamera = true;
        var back = UIObjects.Create<Image>("Back", bar.RectTransform);
        back.RectTransform.Stretch();
        back.Color = PanelColor;
        var fill = UIObjects.Create<Image>("Fill", bar.RectTransform);
        fill.RectTransform.Stretch();
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.5f;
        fill.Color = FillColor;
        return position;
    }

    /// <summary>
    /// Right and bottom are excluded. The bounds are not clipped, so the rectangle must lie inside
    /// the frame.
    /// </summary>
    private static int CountPixels(Png frame, int left, int top, int right, int bottom, Func<int, int, int, bool> match)
    {
        var count = 0;
        for (var y = top; y < bottom; y++)
        for (var x = left; x < right; x++)
        {
            var (r, g, b) = frame[x, y];
            if (match(r, g, b)) count++;
        }
        return count;
    }

    /// <summary>
    /// Screen y counts up from the bottom while frame rows count down from the top, so y is
    /// flipped: with a height of 960, screen y 0.4 becomes row 959.
    /// </summary>
    private static (int X, int Y) ScreenPixel(Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return ((int)screen.X, camera.PixelHeight - 1 - (int)screen.Y);
    }

    private static void SaveForInspection(WindowHarness window, Png frame)
    {
        var source = window.Backend.LastScreenshot;
        if (source is null) return;
        var directory = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(directory);
        File.Copy(source, Path.Combine(directory, "canvas-rendering.png"), overwrite: true);
        Assert.True(frame.Width > 0);
    }
}
