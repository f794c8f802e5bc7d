using Engine.Desktop.Window;

if (Display.WhyUnavailable() is { } reason)
{
    Console.WriteLine($"game bench skipped: {reason}");
    return 0;
}
Game.Bench.GameFrameBench.Run();
return 0;
