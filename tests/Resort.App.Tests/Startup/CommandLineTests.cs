/*
 * Checks the command line parser, the program's answers to bad lines and to a help request, and
 * the choice of the default data directory. Accepted lines go straight to CommandLine.TryParse,
 * and the resulting options are compared. Bad lines go through ResortProgram.Run, which shows the
 * exit code and which writer receives the text. The default directory is tested against the real
 * process environment and again with injected lookups that do not depend on the machine's own
 * variables.
 */
using Resort.App.Startup;

namespace Resort.App.Tests.Startup;

public class CommandLineTests
{
    /// <summary>
    /// A value may follow its option as the next argument or after an equals sign, and options may
    /// come in any order. Rows without a last value expect no seed. The seed 2147483647 is
    /// int.MaxValue, the largest that fits.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, null, null, null)]
    [InlineData(new[] { "--headless", "--frames", "600" }, true, 600, null, null)]
    [InlineData(new[] { "--frames=5", "--screenshot", "out.png", "--data-dir", "/tmp/d" }, false, 5, "out.png", "/tmp/d")]
    [InlineData(new[] { "--data-dir=/a b", "--headless" }, true, null, null, "/a b")]
    [InlineData(new[] { "--seed", "-42", "--headless" }, true, null, null, null, -42)]
    [InlineData(new[] { "--seed=2147483647" }, false, null, null, null, int.MaxValue)]
    public void Accepts_the_options(string[] args, bool headless, int? frames, string? screenshot, string? dataDir, int? seed = null)
    {
        Assert.True(CommandLine.TryParse(args, out var options, out var error), error);
        // The whole options object is compared, so a row also fails when an option it leaves out
        // was set.
        Assert.Equal(new CommandLineOptions { Headless = headless, Frames = frames, ScreenshotPath = screenshot, DataDirectory = dataDir, Seed = seed }, options);
    }

    [Theory]
    [InlineData("--cross-promo-server", "http://127.0.0.1:6001")]
    [InlineData("--cross-promo-server", "http://127.0.0.1:5080")]
    [InlineData("--cross-promo-server", "http://localhost:5080")]
    [InlineData("--cross-promo-server", "http://[::1]:5080")]
    [InlineData("--cross-promo-server=https://xp.example.com/api", "https://xp.example.com/api")]
    [InlineData("--cross-promo-server=https://203.0.113.5", "https://203.0.113.5")]
    public void Takes_the_cross_promotion_server_of_the_run(string option, string expected)
    {
        // An option that contains "=" already carries its address and stays one argument;
        // otherwise option and address become two. In the joined rows the second value serves only
        // as the expected result.
        var args = option.Contains('=', StringComparison.Ordinal) ? new[] { option } : [option, expected];

        Assert.True(CommandLine.TryParse(args, out var options, out var error), error);
        Assert.Equal(new Uri(expected), options.CrossPromoServer);
    }

    [Theory]
    [InlineData("--version-report-server", "http://127.0.0.1:5080")]
    [InlineData("--version-report-server=https://modules.example.org/base", "https://modules.example.org/base")]
    public void Takes_the_version_report_server_of_the_run(string option, string expected)
    {
        var args = option.Contains('=', StringComparison.Ordinal) ? new[] { option } : [option, expected];

        Assert.True(CommandLine.TryParse(args, out var options, out var error), error);
        Assert.Equal(new Uri(expected), options.VersionReportServer);
    }

    /// <summary>
    /// The rows cover missing values, refused addresses, numbers that are out of range or
    /// malformed, unknown options, a value given to a flag, and a screenshot asked of a headless
    /// run. "--data-dir --headless" fails because an option name is not taken as a value, and
    /// 2147483648 is one more than an int holds.
    /// </summary>
    [Theory]
    [InlineData("--version-report-server")]
    [InlineData("--version-report-server", "http://modules.example.com")]
    [InlineData("--version-report-server", "ftp://127.0.0.1/")]
    [InlineData("--cross-promo-server")]
    [InlineData("--cross-promo-server", "127.0.0.1:5080")]
    [InlineData("--cross-promo-server", "ftp://127.0.0.1/")]
    [InlineData("--cross-promo-server", "file:///etc/passwd")]
    [InlineData("--cross-promo-server", "http://203.0.113.5")]
    [InlineData("--cross-promo-server", "http://10.0.0.2:5080")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--screenshot")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--seed")]
    [InlineData("--seed", "1.5")]
    [InlineData("--seed", "seven")]
    [InlineData("--seed", "2147483648")]
    [InlineData("--fullscreen")]
    [InlineData("--headless=yes")]
    [InlineData("--headless", "--screenshot", "a.png")]
    public void Bad_command_line_prints_usage_and_exits_with_2(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = ResortProgram.Run(args, output, errors);

        Assert.Equal(CommandLine.UsageExitCode, code);
        Assert.Contains("Usage: Resort.App", errors.ToString());
        // Usage after a mistake belongs to the error writer alone, so a caller reading the normal
        // output gets nothing.
        Assert.Empty(output.ToString());
    }

    [Fact]
    public void A_plain_http_cross_promotion_server_off_this_machine_is_refused_by_its_rule()
    {
        Assert.False(CommandLine.TryParse(["--cross-promo-server", "http://203.0.113.5"], out _, out var error));

        // The exact text is compared because the usage test above would pass for a refusal on any
        // other ground.
        Assert.Equal("--cross-promo-server needs an https address or one on the loopback interface, not \"http://203.0.113.5\".", error);
    }

    [Fact]
    public void Help_prints_usage_with_the_default_data_directory()
    {
        var output = new StringWriter();

        // Asking for help is no mistake: the code is 0 and the usage goes to the normal output.
        Assert.Equal(0, ResortProgram.Run(["--help"], output, new StringWriter()));
        Assert.Contains("--data-dir DIR", output.ToString());
        Assert.Contains(DataDirectories.Described, output.ToString());
    }

    [SkippableFact]
    public void Default_data_directory_follows_xdg_data_home()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The XDG data directory is the default on Linux only.");
        var previous = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/IslandResort", DataDirectories.Default(out _));
            // A relative value is ignored, and the default falls back to .local/share under the
            // user's profile.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/IslandResort"), DataDirectories.Default(out _));
        }
        finally
        {
            // The variable belongs to the whole process, so the earlier value is restored even
            // after a failed assertion; a null value removes the variable again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", previous);
        }
    }

    /// <summary>
    /// An absolute XDG value wins without a look at the home directory. A null or relative one
    /// falls back to the home directory, which must be absolute and exist; if not, the result is
    /// null and the reason names the cause.
    /// </summary>
    [Theory]
    [InlineData("/srv/data", "/home/ana", true, "/srv/data/IslandResort", null)]
    [InlineData(null, "/home/ana", true, "/home/ana/.local/share/IslandResort", null)]
    [InlineData("relative", "/home/ana", true, "/home/ana/.local/share/IslandResort", null)]
    [InlineData(null, "/home/gone", false, null, "the home directory \"/home/gone\" does not exist")]
    [InlineData("", "relative/home", true, null, "the home directory \"relative/home\" is not an absolute path")]
    public void The_default_data_directory_is_absolute_or_there_is_none_with_the_reason(string? xdgDataHome, string home, bool homeExists, string? expected, string? problem)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };

        // The dictionary throws for a name it does not hold, so reading any variable besides these
        // two would fail the test.
        var directory = DataDirectories.Default(name => environment[name], path => path == home && homeExists, xdg: true, out var reason);

        Assert.Equal(expected, directory);
        // Only the start of the reason is compared, which leaves the wording after the cause free.
        if (problem is null) Assert.Null(reason);
        else Assert.StartsWith(problem, reason, StringComparison.Ordinal);
        if (directory is not null) Assert.True(Path.IsPathFullyQualified(directory));
    }

    [Fact]
    public void A_data_directory_whose_name_was_not_utf8_is_refused()
    {
        // U+FFFD is the character that decoding puts in place of invalid bytes. A name containing
        // it no longer tells which directory was meant, so it is refused instead of used.
        Assert.False(CommandLine.TryParse(["--data-dir", "/tmp/saves\uFFFD"], out _, out var error));
        Assert.Equal("--data-dir needs a directory name that is valid UTF-8, not \"/tmp/saves\uFFFD\".", error);
    }
}
