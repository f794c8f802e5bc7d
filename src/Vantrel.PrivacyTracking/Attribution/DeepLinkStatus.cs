/*
 * Outcome of the latest deep link callback, Unspecified until one was handled.
 */
namespace Vantrel.Attribution;

public enum DeepLinkStatus
{
    Unspecified = 0,
    Found = 1,
    NotFound = 2,
    Error = 3,
}
