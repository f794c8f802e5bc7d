/*
 * Turns the command line into a process exit code: rejected options print the error and usage to
 * standard error and give 2, a help request gives 0, and otherwise the server runs until shutdown.
 */
namespace CrossPromoDemoServer;

/// <summary>Runs the demo server in the foreground until Ctrl+C.</summary>
public static class DemoServerProgram
{
    public const int UsageExitCode = 2;

    public static int Run(IReadOnlyList<string> args)
    {
        if (!DemoServerOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(DemoServerOptions.Usage);
            return UsageExitCode;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(DemoServerOptions.Usage);
            return 0;
        }
        using var app = DemoServer.Build(options, Console.Out);
        // Start returns once the server is listening, so the addresses printed next are the bound
        // ones.
        app.Start();
        Console.WriteLine($"Cross-promotion demo server on {string.Join(", ", app.Urls)} (Ctrl+C stops it)");
        app.WaitForShutdown();
        return 0;
    }
}
