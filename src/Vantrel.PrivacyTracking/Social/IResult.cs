/*
 * Fields common to the answers of login, graph, share and invite calls.
 */
namespace Vantrel.Facebook;

public interface IResult
{
    string? Error { get; }

    bool Cancelled { get; }

    IReadOnlyDictionary<string, object> ResultDictionary { get; }

    string RawResult { get; }
}
