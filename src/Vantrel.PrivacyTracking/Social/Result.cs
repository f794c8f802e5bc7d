/*
 * Base of the answer types: its constructor copies the common fields, then each derived
 * constructor adds its own.
 */
namespace Vantrel.Facebook;

/// <summary>What the social SDK answered, copied once when the answer arrived.</summary>
public abstract class Result : IResult
{
    protected Result(Platform.Vendors.Social.IResult result)
    {
        // Runs before the derived constructors' bodies, so they can read the result without their
        // own null check.
        ArgumentNullException.ThrowIfNull(result);
        Error = result.Error;
        Cancelled = result.Cancelled;
        // A shallow copy with ordinal keys: entries added to the SDK's dictionary later do not
        // show up here.
        ResultDictionary = new Dictionary<string, object>(result.ResultDictionary, StringComparer.Ordinal);
        RawResult = result.RawResult;
    }

    public string? Error { get; }

    public bool Cancelled { get; }

    public IReadOnlyDictionary<string, object> ResultDictionary { get; }

    public string RawResult { get; }

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "{0} :: Error={1}, Cancelled={2}\nRawResult:\n{3}\n", nameof(Result), Error, Cancelled, RawResult);
}
