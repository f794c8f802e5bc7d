using Engine.UIToolkit;
using Vantrel.TesterGUI;

namespace Vantrel.Bench;

/// <summary>
/// The frame time with the tester overlay open and every panel of the build listed and expanded, every section inside
/// them too, so that each panel's live refreshes (the ad units' status blocks, the mediation ads' flags) run.
/// </summary>
internal static class ModulePanelsBenchmark
{
    private const int Frames = 240;
    private const double FrameBarMilliseconds = 16.7;

    public static bool Run()
    {
        var headless = Run(windowed: false);
        if (Engine.Desktop.Window.Display.WhyUnavailable() is not null)
            return headless;
        return Run(windowed: true) && headless;
    }

    private static bool Run(bool windowed)
    {
        var where = windowed ? "window 540x960" : "headless";
        using var host = new BenchSdkHost(windowed, "Module panels bench");
        var service = host.Service;
        // The panels hidden by default are listed too.
        service.ConfigNode.enabledStatusConfiguration.foldoutStatus = Vantrel.Utility.ReflectionUtility.GetInheritingTypes(typeof(ITesterGUIFoldout))
            .Select(type => new FoldoutVisibilityPreference { foldoutName = type.Name, enabled = true })
            .ToList();
        OverlayFrameBenchmark.OpenAndTimeBindingFrame(service);
        var root = TesterGUIDocumentHandler.Instance.Doc!.rootVisualElement!;
        // A fill makes new sections; expand until none is left closed.
        for (var round = 0; round < 10; round++)
        {
            var closed = root.Query<Foldout>().Where(foldout => !foldout.value).ToList();
            if (closed.Count == 0)
                break;
            foreach (var foldout in closed)
                foldout.value = true;
            for (var frame = 0; frame < 5; frame++)
                OverlayFrameBenchmark.TimeFrame();
        }

        var sections = root.Query<Foldout>().ToList().Count;
        var times = new double[Frames];
        for (var i = 0; i < Frames; i++)
            times[i] = OverlayFrameBenchmark.TimeFrame();
        Array.Sort(times);
        var median = times[Frames / 2];
        // The refreshes run every 100 to 500 ms, so most frames have none: the slow end shows their cost.
        var slow = times[Frames * 95 / 100];
        Console.WriteLine($"Tester overlay ({where}): frame over {Frames} frames, open with all {service.ToolFoldouts.Count} panels and their {sections} sections expanded, refreshes running: median {median:F3} ms, 95th percentile {slow:F3} ms, longest {times[^1]:F3} ms (95th percentile must stay under {FrameBarMilliseconds} ms)");
        return Bars.Under($"Tester overlay ({where}), 95th percentile frame with every panel expanded", slow, FrameBarMilliseconds);
    }
}
