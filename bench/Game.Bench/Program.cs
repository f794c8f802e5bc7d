/*
 * Picks the benches from the arguments: --draw runs the full resort bench alone, --boot stops
 * after the boot bench, and otherwise a missing display turns windowed runs headless and skips the
 * game frame bench.
 */
using Engine.Desktop.Window;

if (args is ["--draw"])
{
    Game.Bench.FullResortBench.Run(withWindow: Display.WhyUnavailable() is null);
    return 0;
}
Game.Bench.BootBench.Run(withWindow: Display.WhyUnavailable() is null);
if (args is ["--boot"]) return 0;
Game.Bench.ConstructionPaymentBench.Run();
if (Display.WhyUnavailable() is { } reason)
{
    Game.Bench.GuestFrameBench.Run(withWindow: false);
    Game.Bench.FullResortBench.Run(withWindow: false);
    Console.WriteLine($"game frame bench skipped: {reason}");
    return 0;
}
Game.Bench.GuestFrameBench.Run(withWindow: true);
Game.Bench.FullResortBench.Run(withWindow: true);
Game.Bench.GameFrameBench.Run();
return 0;
