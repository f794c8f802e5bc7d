/*
 * Request methods for graph calls, cast by number to the SDK's enum.
 */
namespace Vantrel.Plugins.Social;

public enum HttpMethod
{
    Get = 0,
    Post = 1,
    Delete = 2,
}
