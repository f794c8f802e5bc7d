/*
 * Turns the argument list into a CommandLineOptions record or a single error message. TryParse
 * walks the arguments once: Split separates an inline "=value", the switch picks the option, and
 * TryValue supplies its value, moving the index on when that value is the next argument. Each
 * accepted option replaces the record with a changed copy, and the first bad one stops the parse.
 * Rules that involve two options are checked after the loop, when everything has been read.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Vantrel.CrossPromo;
using Vantrel.TesterGUI;

namespace Resort.App.Startup;

/// <summary>Parses the program's options; anything it does not understand is an error with the usage text.</summary>
public static class CommandLine
{
    public const int UsageExitCode = 2;

    /// <summary>
    /// Computed on each access, since the default directory is looked up from the environment;
    /// where there is none, the text shows the reason instead.
    /// </summary>
    public static string Usage => $"""
        Usage: Resort.App [options]

          --headless          run without a window, in fixed 60 Hz steps
          --frames N          quit after N frames
          --screenshot FILE   write a PNG of the last frame (needs the window)
          --data-dir DIR      where saves, logs and device files go
                              (default: {DataDirectories.Described})
          --seed N            seed of the run's chance, so that a run can be repeated
                              (default: from the clock, written to the log)
          --cross-promo-server URL
                              the cross-promotion server of this run (queues and the
                              banner container page; https, or http on the loopback
                              interface; default: the configured one, the local
                              demo server at http://127.0.0.1:5080)
          --version-report-server URL
                              where the tester overlay's "Check online for updates"
                              sends the module version report (https, or http on
                              the loopback interface, such as the demo server;
                              default: a placeholder that does not answer)
          --help              show this text
        """;

    /// <summary>
    /// On success options is set and error is null; on failure it is the other way round, and no
    /// half-filled record gets out. An option given twice keeps its last value. Parsing goes on
    /// after --help, so a bad option behind it still fails.
    /// </summary>
    public static bool TryParse(
        IReadOnlyList<string> args, [NotNullWhen(true)] out CommandLineOptions? options, [NotNullWhen(false)] out string? error)
    {
        options = null;
        var parsed = new CommandLineOptions();
        for (var i = 0; i < args.Count; i++)
        {
            // For example, "--frames=60" gives ("--frames", "60"), while "--frames" gives a null
            // value and TryValue looks at the next argument.
            var (name, inlineValue) = Split(args[i]);
            switch (name)
            {
                // A switch takes no value: "--headless=1" fails this guard, falls through to the
                // default case and is refused as unknown.
                case "--headless" when inlineValue is null:
                    parsed = parsed with { Headless = true };
                    break;
                case "--help" or "-h" when inlineValue is null:
                    parsed = parsed with { ShowHelp = true };
                    break;
                case "--frames":
                    if (!TryValue(args, ref i, inlineValue, name, out var text, out error)) return false;
                    // NumberStyles.None admits digits only, so "-5", "+5" and " 5" fail, as does a
                    // number too large for an int. Zero parses and is refused by the second test.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    {
                        error = $"--frames needs a whole number above 0, not \"{text}\".";
                        return false;
                    }
                    parsed = parsed with { Frames = frames };
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, inlineValue, name, out var file, out error)) return false;
                    parsed = parsed with { ScreenshotPath = file };
                    break;
                case "--seed":
                    if (!TryValue(args, ref i, inlineValue, name, out var seedText, out error)) return false;
                    // A sign is allowed here, so "-7" is a valid seed, as is 0; spaces, separators
                    // and values outside the int range are refused.
                    if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"--seed needs a whole number, not \"{seedText}\".";
                        return false;
                    }
                    parsed = parsed with { Seed = seed };
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, inlineValue, name, out var directory, out error)) return false;
                    // Bytes that are not UTF-8 arrive as U+FFFD: such a name would silently become another directory.
                    if (directory.Contains('\uFFFD', StringComparison.Ordinal))
                    {
                        error = $"--data-dir needs a directory name that is valid UTF-8, not \"{directory}\".";
                        return false;
                    }
                    parsed = parsed with { DataDirectory = directory };
                    break;
                case "--cross-promo-server":
                    if (!TryValue(args, ref i, inlineValue, name, out var address, out error)) return false;
                    // The queries carry the advertising identifier: only over https, or to this machine.
                    if (!Uri.TryCreate(address, UriKind.Absolute, out var server) || !ServerAddressRule.IsHttpsOrLoopback(server))
                    {
                        error = $"--cross-promo-server needs an https address or one on the loopback interface, not \"{address}\".";
                        return false;
                    }
                    parsed = parsed with { CrossPromoServer = server };
                    break;
                case "--version-report-server":
                    if (!TryValue(args, ref i, inlineValue, name, out var reportAddress, out error)) return false;
                    if (!Uri.TryCreate(reportAddress, UriKind.Absolute, out var reportServer) || !VersionChecker.IsAllowedServer(reportServer))
                    {
                        error = $"--version-report-server needs an https address or one on the loopback interface, not \"{reportAddress}\".";
                        return false;
                    }
                    parsed = parsed with { VersionReportServer = reportServer };
                    break;
                default:
                    // Stray words without dashes end here too. The message quotes the whole
                    // argument, including any "=value" part.
                    error = $"Unknown option \"{args[i]}\".";
                    return false;
            }
        }
        // Checked after the loop so that the order of the two options does not matter.
        if (parsed.Headless && parsed.ScreenshotPath is not null)
        {
            error = "--screenshot needs the window; it cannot be combined with --headless.";
            return false;
        }
        options = parsed;
        error = null;
        return true;
    }

    private static (string Name, string? Value) Split(string arg)
    {
        var equals = arg.IndexOf('=');
        // Only the first '=' splits, so a URL value may contain more of them. The position must be
        // above 2 so that a name follows the dashes: "--=x" stays whole and is refused as unknown.
        // Single-dash arguments are not split either.
        return arg.StartsWith("--", StringComparison.Ordinal) && equals > 2 ? (arg[..equals], arg[(equals + 1)..]) : (arg, null);
    }

    /// <summary>
    /// Gets an option's value from the inline part or from the next argument. The index is passed
    /// by reference so that a consumed argument is not read again as an option.
    /// </summary>
    private static bool TryValue(
        IReadOnlyList<string> args, ref int i, string? inlineValue, string name,
        [NotNullWhen(true)] out string? value, [NotNullWhen(false)] out string? error)
    {
        // An inline value wins, even an empty one. The next argument is refused if it starts with
        // "--", so "--data-dir --headless" is a missing value and not a directory of that name;
        // such a value can still be given with "=". A single dash passes, which lets "--seed -7"
        // work.
        if (inlineValue is not null)
            value = inlineValue;
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            value = args[++i];
        else
            value = "";
        // Empty and all-blank values count as missing. Trim serves this test alone; the value is
        // returned with its spaces.
        if (value.Trim().Length > 0)
        {
            error = null;
            return true;
        }
        value = null;
        error = $"{name} needs a value.";
        return false;
    }
}
