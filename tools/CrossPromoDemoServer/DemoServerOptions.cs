/*
 * Parses the command line into an immutable options record. TryParse starts from the defaults and
 * replaces the record with a changed copy for each option, so a repeated option takes its last
 * value. It stops at the first error, and exactly one of the options and the error text is
 * non-null on return.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace CrossPromoDemoServer;

/// <summary>What the demo server's command line asked for.</summary>
public sealed record DemoServerOptions
{
    public const int DefaultPort = 5080;

    /// <summary>Loopback port; 0 takes a free one.</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>When set, every queue answer fails with this HTTP status.</summary>
    public int? FailureStatus { get; init; }

    /// <summary>How long each queue answer is held back.</summary>
    public int DelayMs { get; init; }

    public bool ShowHelp { get; init; }

    public static string Usage => """
        Usage: CrossPromoDemoServer [options]

          --port N       loopback port to listen on (default 5080)
          --status N     answer every queue request with HTTP status N
          --delay-ms N   hold every queue answer back N milliseconds
          --help         show this text
        """;

    public static bool TryParse(IReadOnlyList<string> args, [NotNullWhen(true)] out DemoServerOptions? options, [NotNullWhen(false)] out string? error)
    {
        options = null;
        var parsed = new DemoServerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name is "--help" or "-h")
            {
                // Parsing goes on after the help flag, so a bad option later in the line still
                // makes the whole parse fail.
                parsed = parsed with { ShowHelp = true };
                continue;
            }
            if (name is not ("--port" or "--status" or "--delay-ms"))
            {
                error = $"Unknown option \"{name}\".";
                return false;
            }
            // Takes the next argument whatever it is: "--port --help" fails on the text "--help".
            // A missing value becomes empty text, which the number check rejects.
            var text = i + 1 < args.Count ? args[++i] : "";
            // NumberStyles.None allows digits only, so "-1", "+5" and " 5" fail here and the range
            // checks below never see a negative value.
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            {
                error = $"{name} needs a whole number, not \"{text}\".";
                return false;
            }
            switch (name)
            {
                case "--port" when value <= 65535:
                    parsed = parsed with { Port = value };
                    break;
                case "--status" when value is >= 100 and <= 599:
                    parsed = parsed with { FailureStatus = value };
                    break;
                case "--delay-ms":
                    parsed = parsed with { DelayMs = value };
                    break;
                // A known option whose guard fails lands here: "--port 65536" or "--status 99" is
                // reported as out of range.
                default:
                    error = $"{name} is out of range: {value}.";
                    return false;
            }
        }
        options = parsed;
        error = null;
        return true;
    }
}
