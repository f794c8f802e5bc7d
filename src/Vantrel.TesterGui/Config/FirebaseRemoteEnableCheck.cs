using Engine;
using Vantrel.Firebase;
using Debug = Engine.Logging.Debug;

namespace Vantrel.TesterGUI;

/// <summary>
/// The remote kill switch: reads "testergui_enabled" from a fresh remote-config fetch, waiting at most
/// <see cref="FirebaseTimeoutMs"/>. A conclusive answer (the key, or no remote-config service) is kept for the run;
/// a timeout or a missing key lets the next call fetch again. Its lines go to the engine log, so that a release
/// build, whose SDK log drops information lines, still shows a tester why the overlay is on or off.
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
        var started = Time.RealtimeSinceStartup;
        var service = _findService();
        if (service is null)
        {
            Debug.LogFormat("{0} Aborting check for '{1}' no Firebase Service was found", PreLog, FirebaseKey);
            didCheck = true;
            return remoteValue;
        }

        var fetch = service.FetchRemoteConfigAsync();
        var first = await Task.WhenAny(fetch, EngineWaits.RealTime(FirebaseTimeoutMs, fetch));
        if (first != fetch)
        {
            Debug.LogFormat("{0} Timeout fetching remote configuration : '{1}' in fetched remote config (after {2}).", PreLog, FirebaseKey, EngineWaits.ElapsedMs(started));
            return ReturnUnspecified(started);
        }

        var values = await fetch;
        if (values is null || !values.TryGetValue(FirebaseKey, out var text))
        {
            Debug.LogFormat("{0} Failed to find key : '{1}' in fetched remote config (after {2}).", PreLog, FirebaseKey, EngineWaits.ElapsedMs(started));
            return ReturnUnspecified(started);
        }

        didCheck = true;
        if (!bool.TryParse(text, out var enabled))
        {
            Debug.LogFormat("{0} Failed parsing {1} to bool (after {2}).", PreLog, text, EngineWaits.ElapsedMs(started));
            return ReturnUnspecified(started);
        }

        Debug.LogFormat("{0} Found key responsible for disabling Tester GUI : '{1}' value =  {2} (after {3}).", PreLog, FirebaseKey, enabled, EngineWaits.ElapsedMs(started));
        remoteValue = enabled ? RemoteFlagState.Enabled : RemoteFlagState.Disabled;
        return remoteValue;
    }

    private static RemoteFlagState ReturnUnspecified(float started)
    {
        Debug.LogFormat("{0} Returning Unspecified - key not present, failed to parse, or timeout happened (after {1}).", PreLog, EngineWaits.ElapsedMs(started));
        return RemoteFlagState.Unspecified;
    }
}
