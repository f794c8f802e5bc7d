/*
 * Invitation answer: the request's id, if any, and its recipients.
 */
namespace Vantrel.Facebook;

public interface IInviteResult : IResult
{
    string? RequestId { get; }

    IEnumerable<string> Recipients { get; }
}
