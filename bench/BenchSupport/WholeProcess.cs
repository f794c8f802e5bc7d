using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace BenchSupport;

/// <summary>
/// Whole-process figures: a command timed from its start to its exit, start-up of the runtime included, in turn
/// with a yardstick (a hello world by default), so that the ratio of each pair holds while the machine's speed drifts.
/// </summary>
public static class WholeProcess
{
    /// <summary>
    /// The hello world in its own output folder of the bench's configuration (bench/HelloWorld/bin/Release/net10.0 for
    /// a Release bench), started through its own launcher as the game is.
    /// </summary>
    public static ProcessStartInfo HelloWorld()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory);
        var framework = output.Name;
        var configuration = output.Parent!.Name;
        return Launcher(Path.Combine(SolutionDirectory(), "bench", "HelloWorld", "bin", configuration, framework), "HelloWorld");
    }

    /// <summary>The program's launcher in <paramref name="directory"/> with the arguments.</summary>
    public static ProcessStartInfo Launcher(string directory, string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(Path.Combine(directory, program)) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        return start;
    }

    /// <summary>Runs A and B in turn <paramref name="runs"/> times after one of each unmeasured; medians of each and of A/B.</summary>
    public static PairedFigure Paired(ProcessStartInfo a, ProcessStartInfo b, int runs)
    {
        Time(a);
        Time(b);
        var first = new double[runs];
        var second = new double[runs];
        var ratios = new double[runs];
        var outputs = new string[runs];
        for (var i = 0; i < runs; i++)
        {
            (first[i], outputs[i]) = Time(a);
            second[i] = Time(b).Seconds;
            ratios[i] = first[i] / second[i];
        }
        return new PairedFigure(Median(first), Median(second), Median(ratios), first.Min(), first.Max(), outputs);
    }

    /// <summary>
    /// Publishes the project as the release build ships (the options in its project file) for this machine into
    /// <paramref name="output"/>; null when that worked, else why not.
    /// </summary>
    public static string? Publish(string project, string output)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in (string[])["publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "-o", output, "-nologo"])
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        var errors = process.StandardError.ReadToEndAsync();
        var printed = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? null : $"dotnet publish {project} exited {process.ExitCode}: {Tail(printed + errors.Result)}";
    }

    /// <summary>The solution's directory, found upwards from the bench's own.</summary>
    public static string SolutionDirectory()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
            if (File.Exists(Path.Combine(directory.FullName, "Resort.slnx"))) return directory.FullName;
        throw new InvalidOperationException("The bench does not lie inside the solution's directory.");
    }

    private static (double Seconds, string Output) Time(ProcessStartInfo start)
    {
        var output = new System.Text.StringBuilder();
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start.");
        // Both streams are drained as they come, so a chatty program never blocks on a full pipe.
        process.OutputDataReceived += (_, line) => { lock (output) output.AppendLine(line.Data); };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        var seconds = watch.Elapsed.TotalSeconds;
        if (process.ExitCode != 0)
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"{start.FileName} {string.Join(' ', start.ArgumentList)} exited {process.ExitCode}."));
        lock (output) return (seconds, output.ToString());
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static string Tail(string text) => text.Length <= 2000 ? text : text[^2000..];
}
