/*
 * Measures what a large UI toolkit panel costs per frame, first through the engine loop alone and
 * then in a real window. Each run starts the engine on its own temporary directory, builds the
 * panel, times it with the same loop, and resets the engine before the next run starts. The
 * windowed run times the scene a second time with the document disabled, so the difference between
 * its two medians is the panel's share.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Desktop.Rendering;
using Engine.Desktop.UI;
using Engine.Desktop.Window;
using Engine.Rendering;
using Engine.UIToolkit;

namespace Presentation.Bench;

/// <summary>
/// Frame time of the window (540×960, unpaced) over a lit island with a UI toolkit panel of about 300 elements
/// (foldouts of labels, buttons, toggles and sliders) and a 10,000-row list that scrolls every frame; then the
/// same screen with the document switched off.
/// </summary>
public static class ToolkitPanelBench
{
    /// <summary>
    /// Each section holds 18 elements built here: the foldout, five rows of three (row, label,
    /// button), a toggle and a slider. Twelve sections make 216, before whatever the controls add
    /// inside themselves.
    /// </summary>
    private const int Sections = 12;
    private const int RowsPerSection = 5;
    private const int ListRows = 10_000;
    /// <summary>
    /// These frames run but are not recorded, so first-use costs stay out of the figures.
    /// </summary>
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 600;

    public static void Run()
    {
        RunHeadless();
        RunWindowed();
    }

    /// <summary>The toolkit's own frame cost (styles, scheduler, layout, list rows, draw lists) without drawing.</summary>
    private static void RunHeadless()
    {
        // A fresh directory for each run keeps data from one run out of the next; the finally
        // block removes it.
        var dataDirectory = Directory.CreateTempSubdirectory("toolkit-bench-").FullName;
        EngineLoop.Start(new EngineOptions { DataDirectory = dataDirectory, IsBatchMode = true, Clock = new SteppedClock(), WriteLogFile = false });
        try
        {
            var (_, list) = BuildPanel();
            // No render system was added to the loop, so the steps timed here draw nothing.
            var cost = Measure(list);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"headless: the same panel and scrolling list cost a median {cost.Median:F2} ms a frame, 95th {cost.P95:F2} ms"));
        }
        finally
        {
            EngineLoop.Reset();
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    private static void RunWindowed()
    {
        var dataDirectory = Directory.CreateTempSubdirectory("toolkit-bench-").FullName;
        EngineLoop.Start(new EngineOptions { DataDirectory = dataDirectory, IsBatchMode = true, Clock = new SteppedClock(), WriteLogFile = false });
        // The using declaration disposes the window only after the finally block, so the UI is
        // uninstalled and the engine reset while the window is still open.
        using var backend = RaylibBackend.Open(new WindowOptions { Title = "Toolkit bench", TargetFrameRate = 0, VSync = false });
        EngineLoop.AddSystem(new RenderSystem(backend));
        DesktopUI.Install();
        try
        {
            BuildScene();
            var (document, list) = BuildPanel();
            // Counted before the first step, so elements that later frames add are not in the
            // printed number.
            var elements = CountElements(document.rootVisualElement!);
            var withPanel = Measure(list);
            // Only the document is switched off; camera, light and island stay, which makes the
            // second measurement a baseline for the first.
            document.Enabled = false;
            var withoutPanel = Measure(null);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window 540x960: toolkit panel of {elements} elements with a {ListRows}-row list scrolling every frame, {MeasuredFrames} frames: " +
                $"median {withPanel.Median:F2} ms, 95th {withPanel.P95:F2} ms; the same screen without the panel {withoutPanel.Median:F2} ms"));
        }
        finally
        {
            DesktopUI.Uninstall();
            EngineLoop.Reset();
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    /// <summary>
    /// Times whole engine steps and returns the middle and the 95th percentile; a null list means
    /// nothing is scrolled.
    /// </summary>
    private static (double Median, double P95) Measure(ListView? list)
    {
        var costs = new double[MeasuredFrames];
        var watch = new Stopwatch();
        for (var frame = 0; frame < WarmupFrames + MeasuredFrames; frame++)
        {
            watch.Restart();
            // Moves 7 units a frame over rows 20 high, so a new row comes into view about every
            // third frame. The modulus is 10,000 * 20 - 400 = 199,600; the last frame, 719,
            // reaches only 5,033, so the offset does not wrap with the present counts.
            if (list is not null)
                list.scrollView.scrollOffset = new Vector2(0, frame * 7 % (ListRows * list.fixedItemHeight - 400));
            // The step is told 1/60 s however long it really took, so every run advances the
            // engine by the same amounts.
            EngineLoop.Step(1f / 60f);
            // Frame 120 fills slot 0 and frame 719 fills slot 599.
            if (frame >= WarmupFrames) costs[frame - WarmupFrames] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(costs);
        // With 600 sorted costs these are indices 300 and 570.
        return (costs[MeasuredFrames / 2], costs[MeasuredFrames * 95 / 100]);
    }

    private static void BuildScene()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 55;
        camera.ClearColor = Color.FromHex("#1C6FA8");
        camera.Transform.Position = new Vector3(0, 18, -13);
        camera.Transform.LookAt(Vector3.Zero);
        var sun = new GameObject("Sun").AddComponent<DirectionalLight>();
        sun.Direction = new Vector3(-0.4f, -1f, 0.35f);
        new GameObject("Island").AddComponent<MeshRenderer>()
            .Configure(PrimitiveType.Cube, new Vector3(40, 0.5f, 40), Color.FromHex("#F2D59B"));
    }

    private static (UIDocument Document, ListView List) BuildPanel()
    {
        var document = new GameObject("Overlay").AddComponent<UIDocument>();
        // The settings are assigned while the document is disabled, so that it is enabled with
        // them already in place; the root element is read only after that.
        document.Enabled = false;
        document.panelSettings = new PanelSettings { Name = "Bench" };
        document.Enabled = true;
        var root = document.rootVisualElement!;
        var background = new VisualElement();
        background.style.flexGrow = 1;
        background.style.backgroundColor = new Color(0.14f, 0.14f, 0.14f, 0.7f);
        root.Add(background);
        var scroll = new ScrollView();
        scroll.style.height = Length.Percent(55);
        background.Add(scroll);
        for (var s = 0; s < Sections; s++)
        {
            var foldout = new Foldout { text = $"Section {s}" };
            for (var r = 0; r < RowsPerSection; r++)
            {
                var row = new VisualElement();
                row.style.flexDirection = FlexDirection.Row;
                // Section 3, row 2 shows the value 32; the tags make each label rich text.
                row.Add(new Label($"<b>Value {s}.{r}</b>: <color=#FFC93C>{s * 10 + r}</color>"));
                row.Add(new Button { text = "Copy" });
                foldout.Add(row);
            }
            foldout.Add(new Toggle("Enabled") { value = s % 2 == 0 });
            // The last section, 11, gets 88, so the values stay within the slider's 0 to 100.
            foldout.Add(new Slider("Level", 0, 100) { value = s * 8 });
            scroll.Add(foldout);
        }
        // The strings are made up front, so binding a row during a timed frame only looks one up;
        // index 7 reads "[00007] log line ...".
        var items = Enumerable.Range(0, ListRows).Select(i => $"[{i:D5}] log line with <color=#88FF88>some</color> text").ToList();
        var list = new ListView
        {
            makeItem = () => new Label(),
            bindItem = (element, index) => ((Label)element).text = items[index],
            itemsSource = items,
            fixedItemHeight = 20,
        };
        // The list takes the height that the scroll view's 55 percent leaves free.
        list.style.flexGrow = 1;
        background.Add(list);
        return (document, list);
    }

    /// <summary>
    /// Counts the element itself plus its descendants through the hierarchy, so a leaf gives 1.
    /// </summary>
    private static int CountElements(VisualElement element)
    {
        var count = 1;
        foreach (var child in element.hierarchy.Children()) count += CountElements(child);
        return count;
    }
}
