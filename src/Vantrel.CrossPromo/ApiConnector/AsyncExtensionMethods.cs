/*
 * Makes a web-request operation awaitable by wrapping it in an awaiter.
 */
using Engine.Web;

namespace Vantrel.CrossPromo.ApiConnector;

public static class AsyncExtensionMethods
{
    public static AsyncOperationAwaiter GetAwaiter(this WebRequestOperation operation) => new(operation);
}
