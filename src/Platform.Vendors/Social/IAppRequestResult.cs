/*
 * Adds the request id and recipients; a cancelled request has neither.
 */
namespace Platform.Vendors.Social;

public interface IAppRequestResult : IResult
{
    string? RequestID { get; }

    IEnumerable<string> To { get; }
}
