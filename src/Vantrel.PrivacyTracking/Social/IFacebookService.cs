using Engine.Web;
using HttpMethod = Vantrel.Plugins.Social.HttpMethod;

namespace Vantrel.Facebook;

/// <summary>
/// The social SDK: initialised once the advertising-identifier consent is known, app events (held until it is
/// ready), login, graph requests, link sharing and invitations.
/// </summary>
[ServiceIdentifyingType]
public interface IFacebookService : ICoreService
{
    event Action SdkInitialized;

    /// <summary>A view of the social SDK is about to cover the game.</summary>
    event Action ViewWillShow;

    event Action ViewClosed;

    bool IsSdkInitialized { get; }

    bool IsLoggedIn { get; }

    void InitializeSdk();

    void FacebookLogin(IEnumerable<string> permissions, Action<ILoginResult>? callback);

    void FacebookLogin(IEnumerable<string> permissions, bool readPermission, Action<ILoginResult>? callback);

    void FacebookLogout();

    void LogEvent(string logEventName);

    void LogEvent(string logEventName, float? valueToSum, IReadOnlyDictionary<string, object>? parameters);

    /// <summary>Dropped when the SDK is not ready yet.</summary>
    void LogPurchase(float purchaseValue, string currency);

    /// <summary>Dropped when the SDK is not ready yet.</summary>
    void LogPurchase(float purchaseValue, string currency, IReadOnlyDictionary<string, object>? parameters);

    void LogLevelEvent(int level);

    void LogCompletedTutorial(string contentId, bool success);

    void LogSpentCreditsEvent(string contentId, string contentType, float totalValue);

    void GraphApiCall(string query, HttpMethod httpMethod, Action<IGraphApiResult>? callback);

    void GraphApiCall(string query, HttpMethod httpMethod, WebForm form, Action<IGraphApiResult>? callback);

    void GraphApiCall(string query, HttpMethod httpMethod, IReadOnlyDictionary<string, string> formData, Action<IGraphApiResult>? callback);

    void ShareLink(Uri link, Action<IShareResult>? callback);

    void Invite(string message, Action<IInviteResult>? callback);
}
