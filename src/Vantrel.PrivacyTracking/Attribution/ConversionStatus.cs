/*
 * Outcome of the latest conversion data callback, Unspecified until one was handled.
 */
namespace Vantrel.Attribution;

public enum ConversionStatus
{
    Unspecified = 0,
    Received = 1,
    Failed = 2,
}
