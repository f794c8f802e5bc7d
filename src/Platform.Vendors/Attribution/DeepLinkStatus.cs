/*
 * Names the deep-link outcomes; DeepLinkEventsArgs parses them by name and falls back to ERROR.
 */
namespace Platform.Vendors.Attribution;

public enum DeepLinkStatus
{
    FOUND = 0,
    NOT_FOUND = 1,
    ERROR = 2,
}
