/*
 * Adds the post id, which stays null when sharing was cancelled.
 */
namespace Platform.Vendors.Social;

public interface IShareResult : IResult
{
    string? PostId { get; }
}
