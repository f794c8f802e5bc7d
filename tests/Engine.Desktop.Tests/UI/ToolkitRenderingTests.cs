/*
 * Draws one panel of many widget kinds over a lit 3D scene, together with an immediate-mode
 * texture, and checks the pixels of the captured frame. The document is parsed from the Layout and
 * Sheet strings; the test then fills in the rich text and the list rows, opens the dropdown
 * through PanelDriver and captures a single frame. Many sample points come from the elements'
 * worldBound, read as frame pixels, so panel units and window pixels must match one to one.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Desktop.UI;
using Engine.Rendering;
using Engine.UIToolkit;
using TestSupport;
using WindowTestSupport;
using Rect = Engine.UI.Rect;

namespace Engine.Desktop.Tests.UI;

public class ToolkitRenderingTests
{
    private static readonly Color Sky = Color.FromHex("#87CEEB");
    private static readonly Color Card = Color.FromHex("#1F2A44");
    private static readonly Color Gold = Color.FromHex("#FFD23F");
    private static readonly Color ListPurple = Color.FromHex("#8000FF");

    private const string Layout = """
        <UXML>
          <VisualElement name="card" class="card">
            <Label name="rich"/>
            <Label name="italic" text="Slanted words" class="big italic"/>
            <Button name="button" text="Press"/>
            <Toggle label="Toggle" value="true"/>
            <TextField label="Field" value="typed"/>
            <Slider label="Slider" low-value="0" high-value="1" value="0.5"/>
            <DropdownField name="choice" label="Choice" choices="One,Two,Three" index="0"/>
            <Foldout text="Foldout"><Label text="inside"/></Foldout>
            <ListView name="list" style="height: 110px"/>
          </VisualElement>
        </UXML>
        """;

    /// <summary>
    /// The card samples follow from these sizes. The border is 4 px wide, so top + 1 is border and
    /// right - 6 is fill. The corner sample at (2, 2) lies about 31 px from the arc's centre at
    /// (24, 24), beyond the radius of 24, so sky shows there.
    /// </summary>
    private const string Sheet = """
        .card {
            position: absolute; left: 20px; top: 20px; width: 320px; padding: 10px;
            background-color: #1F2A44; border-width: 4px; border-color: #FFD23F; border-radius: 24px;
        }
        .big { font-size: 30px; color: white; }
        .italic { font-style: italic; }
        """;

    /// <summary>
    /// Stretches the picture over x 440 to 520 and y 860 to 940, so the cells of a 2×2 texture meet
    /// at x 480.
    /// </summary>
    private sealed class Checker : Behaviour
    {
        public Texture2D? Picture { get; set; }

        protected override void OnGUI() => GUI.DrawTexture(new Rect(440, 860, 80, 80), Picture);
    }

    [WindowFact]
    public void A_panel_with_every_widget_draws_over_the_lit_scene_with_an_immediate_mode_texture()
    {
        using var window = new WindowHarness();
        DesktopUI.Install();
        try
        {
            BuildScene();
            var document = new GameObject("Overlay").AddComponent<UIDocument>();
            // The document is off while its tree and settings are assigned, so that enabling it
            // finds both. The root element is read only after that.
            document.Enabled = false;
            document.visualTreeAsset = VisualTreeAsset.Parse(Layout, "WidgetLayout");
            document.panelSettings = new PanelSettings { Name = "Widgets" };
            document.Enabled = true;
            var root = document.rootVisualElement!;
            root.styleSheets.Add(StyleSheet.Parse(Sheet, "WidgetSheet")!);
            root.Q<Label>("rich")!.text = "<b>Bold</b> <color=#FF3030>red</color> <color=lime>lime</color>";
            root.Q<Label>("rich")!.style.fontSize = 30;
            var items = Enumerable.Range(0, 1000).Select(i => $"row {i}").ToList();
            var list = root.Q<ListView>("list")!;
            list.makeItem = () => new Label();
            list.bindItem = (element, index) => ((Label)element).text = items[index];
            list.itemsSource = items;
            // A list 110 px high has room for only a few of the 1000 rows. Scrolling to 500 lets
            // the test check that the bound rows lie near it and not at the start.
            list.ScrollToItem(500);
            // Row 0 is expected at the top of the drawn picture: pixel (0, 0) is red, and so is
            // the upper-left sample at (450, 870).
            var checker = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
            checker.SetPixel(0, 0, Color.Red);
            checker.SetPixel(1, 0, Color.Blue);
            checker.SetPixel(0, 1, Color.Blue);
            checker.SetPixel(1, 1, Color.Red);
            new GameObject("Graph").AddComponent<Checker>().Picture = checker;

            // The open list lives at the panel root, outside the document's sheets: restyle it inline once it is open.
            var dropdown = root.Q<DropdownField>("choice")!;
            // The list may not exist yet when the pointer goes down, so the restyling is scheduled
            // to run afterwards. A second child under the panel root is taken as the sign that the
            // list is open.
            dropdown.RegisterCallback<PointerDownEvent>(_ => dropdown.schedule.Execute(() =>
            {
                var panelRoot = dropdown.panel!.visualTree;
                if (panelRoot.hierarchy.childCount == 2)
                    panelRoot.hierarchy[1].Q(className: DropdownList.innerContainerUssClassName)!.style.backgroundColor = ListPurple;
            }));
            var driver = new PanelDriver(() => window.Step());
            // These frames give the widgets a layout before the driver presses one of them.
            window.Step(2);
            driver.Press(root.Q<DropdownField>("choice")!.visualInput);
            driver.Release();
            Assert.True(dropdown.isOpen);
            var frame = window.Capture("toolkit.png");
            // Kept beside the test binaries for a look by eye.
            var screenshots = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots"));
            File.Copy(window.Backend.LastScreenshot!, Path.Combine(screenshots.FullName, "toolkit-rendering.png"), overwrite: true);

            var card = root.Q("card")!.worldBound;
            var (left, top, right) = ((int)card.X, (int)card.Y, (int)card.XMax);
            // The rounded corner lets the sky through; the border and the fill are drawn beside it.
            Assert.True(frame.IsNear(left + 2, top + 2, Sky, 12), frame.Describe(left + 2, top + 2));
            Assert.True(frame.IsNear((left + right) / 2, top + 1, Gold, 12), frame.Describe((left + right) / 2, top + 1));
            Assert.True(frame.IsNear(right - 6, top + 40, Card, 12), frame.Describe(right - 6, top + 40));
            Assert.True(frame.IsNear(500, 30, Sky, 12), frame.Describe(500, 30));

            var rich = root.Q("rich")!.worldBound;
            // The limits fit the markup: #FF3030 is (255, 48, 48) and lime is (0, 255, 0), so
            // neither word counts for the other.
            Assert.True(Count(frame, rich, (r, g, b) => r > 200 && g < 90 && b < 90) > 40, "red text");
            Assert.True(Count(frame, rich, (r, g, b) => g > 200 && r < 90 && b < 90) > 40, "lime text");
            Assert.True(Count(frame, rich, (r, g, b) => r > 200 && g > 200 && b > 200) > 60, "bold white text");
            var italic = root.Q("italic")!.worldBound;
            Assert.True(Count(frame, italic, (r, g, b) => r > 200 && g > 200 && b > 200) > 60, "italic text");

            var inner = root.panel!.visualTree.Q(className: DropdownList.innerContainerUssClassName)!.worldBound;
            // #8000FF is (128, 0, 255), inside these limits. A third of the area is enough, since
            // the items drawn over the fill hide part of it.
            Assert.True(Count(frame, inner, (r, g, b) => r is > 110 and < 140 && g < 20 && b > 230) > inner.Width * inner.Height / 3, "the open list");

            var rows = PanelDriver.BoundRows(list);
            Assert.Contains(rows, r => r.Index == 500);
            Assert.All(rows, r => Assert.InRange(r.Index, 480, 520));
            var view = list.worldBound;
            Assert.True(Count(frame, view, (r, g, b) => r > 180 && g > 180 && b > 180) > 30, "the list's row text");

            // Two by two cells stretched to 80 pixels, sharp at the cell edge.
            Assert.True(frame.IsNear(450, 870, Color.Red, 8), frame.Describe(450, 870));
            Assert.True(frame.IsNear(510, 870, Color.Blue, 8), frame.Describe(510, 870));
            // 478 and 481 lie on either side of the cell edge at 480. Point filtering keeps both
            // pure, where blending would mix red and blue.
            Assert.True(frame.IsNear(478, 870, Color.Red, 8) && frame.IsNear(481, 870, Color.Blue, 8), frame.Describe(478, 870) + frame.Describe(481, 870));
            Assert.False(frame.IsNear(200, 900, Sky, 30), "the lit ground below the panel: " + frame.Describe(200, 900));
        }
        finally
        {
            DesktopUI.Uninstall();
        }
    }

    /// <summary>
    /// The box is cut to whole pixels and clipped to the frame, so one partly outside counts its
    /// visible part and one wholly outside gives zero.
    /// </summary>
    private static int Count(Png frame, Rect box, Func<int, int, int, bool> match)
    {
        var count = 0;
        for (var y = Math.Max(0, (int)box.Y); y < Math.Min(frame.Height, (int)box.YMax); y++)
        for (var x = Math.Max(0, (int)box.X); x < Math.Min(frame.Width, (int)box.XMax); x++)
        {
            var (r, g, b) = frame[x, y];
            if (match(r, g, b)) count++;
        }
        return count;
    }

    private static void BuildScene()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.ClearColor = Sky;
        camera.Transform.Position = new Vector3(0, 3, -6);
        camera.Transform.LookAt(new Vector3(0, 1, 0));
        var sun = new GameObject("Sun").AddComponent<DirectionalLight>();
        sun.Direction = new Vector3(-0.4f, -1f, 0.35f);
        new GameObject("Ground").AddComponent<MeshRenderer>()
            .Configure(PrimitiveType.Cube, new Vector3(20, 0.2f, 20), Color.FromHex("#F2D59B"));
    }
}
