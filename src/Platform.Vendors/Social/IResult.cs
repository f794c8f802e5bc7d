/*
 * Common part of each answer: error, cancellation, fields and raw text.
 */
namespace Platform.Vendors.Social;

public interface IResult
{
    string? Error { get; }

    bool Cancelled { get; }

    IDictionary<string, object> ResultDictionary { get; }

    string RawResult { get; }
}
