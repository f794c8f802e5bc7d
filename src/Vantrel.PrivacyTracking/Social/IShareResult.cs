/*
 * Share answer, adding a post id that may be null.
 */
namespace Vantrel.Facebook;

public interface IShareResult : IResult
{
    string? PostId { get; }
}
