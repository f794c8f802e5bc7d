/*
 * Names the verb of a graph request, which SocialSdk only records.
 */
namespace Platform.Vendors.Social;

public enum HttpMethod
{
    GET = 0,
    POST = 1,
    DELETE = 2,
}
