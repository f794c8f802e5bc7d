using Vantrel.Firebase;
using Vantrel.Utility;

namespace Vantrel.TesterGUI;

/// <summary>
/// The remote kill switch: reads "testergui_enabled" from a fresh remote-config fetch, waiting at most
/// <see cref="FirebaseTimeoutMs"/>. A conclusive answer (the key, or no remote-config service) is kept for the run;
/// a timeout or a missing key lets the next call fetch again.
/// </summary>
public class FirebaseRemoteEnableCheck
{
    public const string FirebaseKey = "testergui_enabled";
    public const string PreLog = "[TesterGUI:FirebaseRemoteEnableCheck]";
    public const int FirebaseTimeoutMs = 3500;

    public bool didCheck;
    public RemoteFlagState remoteValue = RemoteFlagState.Unspecified;

    private readonly Func<IFirebaseRemoteConfigService?> _findService;

    public FirebaseRemoteEnableCheck()
        : this(static () => Core.GetService<IFirebaseRemoteConfigService>())
    {
    }

    internal FirebaseRemoteEnableCheck(Func<IFirebaseRemoteConfigService?> findService)
    {
        _findService = findService;
    }

    /// <summary>The remote answer; a failed fetch fails this check.</summary>
    public async Task<RemoteFlagState> CheckIfRemoteDisabled()
    {
        if (didCheck)
            return remoteValue;
        var tracker = new TimeTracker();
        var service = _findService();
        if (service is null)
        {
            Log.InfoFormat("{0} Aborting check for '{1}' no Firebase Service was found", PreLog, FirebaseKey);
            didCheck = true;
            return remoteValue;
        }

        var fetch = service.FetchRemoteConfigAsync();
        var first = await Task.WhenAny(fetch, EngineWaits.RealTime(FirebaseTimeoutMs, fetch));
        if (first != fetch)
        {
            Log.InfoFormat("{0} Timeout fetching remote configuration : '{1}' in fetched remote config (after {2}).", PreLog, FirebaseKey, tracker);
            return ReturnUnspecified(tracker);
        }

        var values = await fetch;
        if (values is null || !values.TryGetValue(FirebaseKey, out var text))
        {
            Log.InfoFormat("{0} Failed to find key : '{1}' in fetched remote config (after {2}).", PreLog, FirebaseKey, tracker);
            return ReturnUnspecified(tracker);
        }

        didCheck = true;
        if (!bool.TryParse(text, out var enabled))
        {
            Log.InfoFormat("{0} Failed parsing {1} to bool (after {2}).", PreLog, text, tracker);
            return ReturnUnspecified(tracker);
        }

        Log.InfoFormat("{0} Found key responsible for disabling Tester GUI : '{1}' value =  {2} (after {3}).", PreLog, FirebaseKey, enabled, tracker);
        remoteValue = enabled ? RemoteFlagState.Enabled : RemoteFlagState.Disabled;
        return remoteValue;
    }

    private static RemoteFlagState ReturnUnspecified(TimeTracker tracker)
    {
        Log.InfoFormat("{0} Returning Unspecified - key not present, failed to parse, or timeout happened (after {1}).", PreLog, tracker);
        return RemoteFlagState.Unspecified;
    }
}
