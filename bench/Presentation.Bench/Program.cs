/*
 * Runs both windowed benches in turn, or prints why no display is available and still exits with
 * 0.
 */
using Engine.Desktop.Window;

if (Display.WhyUnavailable() is { } reason)
{
    Console.WriteLine($"presentation bench skipped: {reason}");
    return 0;
}
Presentation.Bench.WindowedUIBench.Run();
Presentation.Bench.ToolkitPanelBench.Run();
return 0;
