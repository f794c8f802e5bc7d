using Vantrel.FilteredLogger.Output;

namespace Vantrel;

/// <summary>
/// The SDK's one error routine: raises an error, or only reports it when the "diagnostics" node
/// switches raising off, so that broken remote data cannot stop a shipped game.
/// </summary>
public static class Exceptions
{
    public const string ThrowExceptionsPropertyPath = "throwExceptions";

    private static SmartProperty<string>? throwExceptionsProperty;
    private static bool subscribed;
    private static volatile bool throwExceptions;
    private static Action<Exception>? wouldThrow;

    /// <summary>Raised for every error that is reported instead of raised.</summary>
    public static event Action<Exception>? WouldThrow
    {
        add
        {
            Action<Exception>? current, updated;
            do
            {
                current = wouldThrow;
                updated = (Action<Exception>?)Delegate.Combine(current, value);
            }
            while (Interlocked.CompareExchange(ref wouldThrow, updated, current) != current);
        }
        remove
        {
            Action<Exception>? current, updated;
            do
            {
                current = wouldThrow;
                updated = (Action<Exception>?)Delegate.Remove(current, value);
            }
            while (Interlocked.CompareExchange(ref wouldThrow, updated, current) != current);
        }
    }

    /// <summary>Whether <see cref="Throw"/> currently raises.</summary>
    public static bool ThrowsExceptions => throwExceptions;

    /// <summary>Follows the "throwExceptions" leaf of the given "diagnostics" sub-tree; raising when there is none.</summary>
    public static void Initialize(PropertyTree? tree)
    {
        Deinitialize();
        var property = tree?.GetProperty(ThrowExceptionsPropertyPath);
        if (property is null)
        {
            property = new SmartProperty<string>("true");
        }
        else
        {
            property.ValueChanged += Apply;
            subscribed = true;
        }

        throwExceptionsProperty = property;
        Apply(property.Value);
    }

    public static void Deinitialize()
    {
        if (throwExceptionsProperty is not null && subscribed)
            throwExceptionsProperty.ValueChanged -= Apply;
        subscribed = false;
    }

    public static void Throw(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (throwExceptions)
            throw error;

        wouldThrow?.Invoke(error);
        EngineConsole.Error("Exception has not been thrown! " + error.Message);
    }

    // A leaf without text reports rather than raises: only an explicit "true" raises.
    private static void Apply(string? value) =>
        throwExceptions = string.Equals(value, "true", StringComparison.OrdinalIgnoreCase);
}
