/*
 * Checks that looking up a system font ends in bounded time when fc-match hangs. A fake fc-match
 * goes first on PATH, which is process-wide and so is restored in the finally block.
 */
using System.Diagnostics;
using Engine.Desktop.UI;

namespace Engine.Desktop.Tests.UI;

public class FontLoaderTests
{
    [SkippableFact]
    public void A_font_lookup_that_never_answers_gives_up_and_falls_back_to_the_known_paths()
    {
        if (OperatingSystem.IsWindows()) throw new SkipException("The stand-in lookup is a shell script.");
        var directory = Directory.CreateTempSubdirectory("hung-fc-match-");
        var script = Path.Combine(directory.FullName, "fc-match");
        // With exec, sleep replaces the shell, so the process that was started is itself the one
        // that hangs, and killing it leaves no child behind.
        File.WriteAllText(script, "#!/bin/sh\nexec sleep 60\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", directory.FullName + Path.PathSeparator + path);
        try
        {
            var clock = Stopwatch.StartNew();
            var found = FontLoader.FindSystemFont();

            // Two lookups of the face, each bounded by the time-out, and a margin for a loaded machine.
            Assert.InRange(clock.Elapsed, TimeSpan.Zero, 2 * FontLoader.FontconfigTimeout + TimeSpan.FromSeconds(20));
            // Finding no font is accepted, but a returned path must exist.
            Assert.True(found is null || File.Exists(found), found);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
            directory.Delete(recursive: true);
        }
    }
}
