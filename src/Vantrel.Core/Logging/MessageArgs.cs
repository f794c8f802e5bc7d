using System.Globalization;

namespace Vantrel.FilteredLogger;

/// <summary>A format text and its arguments, formatted only when an output takes the message.</summary>
public readonly struct MessageArgs
{
    public const short ParametersCount = 0x7FFF;

    public readonly string format;
    public readonly object? arg1;
    public readonly object? arg2;
    public readonly object? arg3;
    public readonly short argsCount;
    public readonly object?[]? parameters;

    public MessageArgs(string format)
    {
        this.format = format;
    }

    public MessageArgs(string format, object? arg1)
    {
        this.format = format;
        this.arg1 = arg1;
        argsCount = 1;
    }

    public MessageArgs(string format, object? arg1, object? arg2)
    {
        this.format = format;
        this.arg1 = arg1;
        this.arg2 = arg2;
        argsCount = 2;
    }

    public MessageArgs(string format, object? arg1, object? arg2, object? arg3)
    {
        this.format = format;
        this.arg1 = arg1;
        this.arg2 = arg2;
        this.arg3 = arg3;
        argsCount = 3;
    }

    public MessageArgs(string format, object?[]? parameters)
    {
        this.format = format;
        this.parameters = parameters;
        argsCount = ParametersCount;
    }

    public const string UnformattedNote = " [this message could not be formatted: ";

    /// <summary>The formatted text; a format or argument that cannot be formatted gives the format as it stands with a short note, never an error.</summary>
    public string GetMessage()
    {
        var text = format ?? "";
        try
        {
            return argsCount switch
            {
                1 => string.Format(CultureInfo.CurrentCulture, text, arg1),
                2 => string.Format(CultureInfo.CurrentCulture, text, arg1, arg2),
                3 => string.Format(CultureInfo.CurrentCulture, text, arg1, arg2, arg3),
                ParametersCount => string.Format(CultureInfo.CurrentCulture, text, parameters ?? []),
                _ => text,
            };
        }
        catch (Exception e)
        {
            // A log call inside a service's start must not fail the start.
            return text + UnformattedNote + e.GetType().Name + "]";
        }
    }
}
