/*
 * Names the deep-link failures; DeepLinkEventsArgs parses them from text and falls back to
 * UNEXPECTED.
 */
namespace Platform.Vendors.Attribution;

public enum DeepLinkError
{
    TIMEOUT = 0,
    NETWORK = 1,
    HTTP_STATUS_CODE = 2,
    UNEXPECTED = 3,
}
