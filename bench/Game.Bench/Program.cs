using Engine.Desktop.Window;

Game.Bench.ConstructionPaymentBench.Run();
if (Display.WhyUnavailable() is { } reason)
{
    Console.WriteLine($"game frame bench skipped: {reason}");
    return 0;
}
Game.Bench.GameFrameBench.Run();
return 0;
