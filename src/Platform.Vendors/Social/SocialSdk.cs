/*
 * Plays the social SDK against the device's profile, timers and recorder. Init stores the hide
 * handler and later sets IsInitialized, which RequireInitialized demands of logins, events,
 * purchases, graph requests, shares and app requests. LogIn, ShareLink and AppRequest pass an
 * answer function to ShowView, which runs it when the simulated view goes and hands the result to
 * the callback. Graph skips the view and answers by timer, depending on IsLoggedIn.
 */
using System.Text.Json.Nodes;
using Engine.Logging;
using Platform.Device;

namespace Platform.Vendors.Social;

/// <summary>
/// The social SDK on the simulated device. Initialisation completes on the main thread after the profile's
/// delay. Logins, shares and requests show a "Would ..." notice, tell the hide handler that a view covers the
/// game, and answer from the profile when the view goes. Every call is recorded in "social.jsonl" without ids,
/// keys or tokens.
/// </summary>
public sealed class SocialSdk
{
    private readonly DeviceCore _device;
    /// <summary>
    /// Taken from the latest Init; passing null there removes the earlier handler.
    /// </summary>
    private HideGameViewDelegate? _hideHandler;

    internal SocialSdk(DeviceCore device)
    {
        _device = device;
        Recorder = device.Recorder(DeviceFiles.Social);
    }

    public JsonLinesRecorder Recorder { get; }

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn { get; private set; }

    /// <summary>
    /// Null until the game has made the matching Mobile call, which tells "not set" apart from
    /// false.
    /// </summary>
    public bool? AdvertiserTrackingEnabled { get; private set; }

    public bool? AutoLogAppEventsEnabled { get; private set; }

    public IReadOnlyList<string>? DataProcessingOptions { get; private set; }

    /// <summary>
    /// A missing app id is recorded before the exception, so the failed attempt shows in the log.
    /// The hide handler is in place at once, but guarded calls still throw until the delay has
    /// passed.
    /// </summary>
    internal void Init(string appId, string? clientToken, bool logging, HideGameViewDelegate? onHide, InitDelegate? onInitComplete)
    {
        if (string.IsNullOrEmpty(appId))
        {
            Record("Init", new JsonObject { ["failed"] = "no app id" });
            throw new ArgumentException("The social SDK needs an app id; none was given.", nameof(appId));
        }
        _hideHandler = onHide;
        Record("Init", new JsonObject { ["appId"] = JsonLinesRecorder.Withheld(appId), ["clientToken"] = JsonLinesRecorder.Withheld(clientToken), ["logging"] = logging });
        _device.Timers.OnMain(_device.Profile.Social.InitDelaySeconds, () =>
        {
            // Set before the callback, so that the game can log in or send events from inside it.
            IsInitialized = true;
            onInitComplete?.Invoke();
        });
    }

    internal void LogIn(IEnumerable<string>? permissions, bool publish, FacebookDelegate<ILoginResult>? callback)
    {
        RequireInitialized();
        // Copied once, because the list is read again after the view has gone, when the caller's
        // sequence may have changed.
        var asked = permissions?.ToArray() ?? [];
        Record(publish ? "LogInWithPublishPermissions" : "LogInWithReadPermissions", new JsonObject
        {
            ["permissions"] = new JsonArray(asked.Select(p => (JsonNode?)p).ToArray()),
        });
        ShowView($"Would ask the player to log in ({(asked.Length == 0 ? "no permissions" : string.Join(", ", asked))})", () =>
        {
            // Read when the view goes, not at the call, so a profile value changed while the view
            // is up decides the answer.
            var accepted = _device.Profile.Social.LoginAccepted;
            // A refused login also ends a session that was open before.
            IsLoggedIn = accepted;
            Record("login answered", new JsonObject { ["loggedIn"] = accepted });
            if (!accepted) return new SocialResult { Cancelled = true, RawResult = "{\"cancelled\":true}" };
            // The token is 32 hex digits from the "N" format, expires 60 days after the device
            // clock's current time, and carries the requested permissions as they were asked. It
            // goes into the result only; the record above holds just the outcome.
            var token = new AccessToken(_device.Chance.NextGuid().ToString("N"), _device.Ids.SocialUserId,
                _device.Clock.UtcNow.AddDays(60), asked);
            var authentication = new AuthenticationToken(_device.Chance.NextGuid().ToString("N"), null);
            var raw = new JsonObject { ["access_token"] = token.TokenString, ["user_id"] = token.UserId }.ToJsonString();
            return new SocialResult
            {
                AccessToken = token,
                AuthenticationToken = authentication,
                RawResult = raw,
                ResultDictionary = new Dictionary<string, object>(StringComparer.Ordinal) { ["access_token"] = token.TokenString, ["user_id"] = token.UserId },
            };
        }, callback);
    }

    /// <summary>
    /// Needs no completed Init and has no callback; the state changes at once.
    /// </summary>
    internal void LogOut()
    {
        IsLoggedIn = false;
        Record("LogOut");
    }

    internal void LogAppEvent(string logEvent, float? valueToSum, Dictionary<string, object>? parameters)
    {
        RequireInitialized();
        Record("LogAppEvent", new JsonObject { ["event"] = logEvent, ["valueToSum"] = valueToSum, ["parameters"] = Parameters(parameters) });
    }

    internal void LogPurchase(float logPurchase, string currency, Dictionary<string, object>? parameters)
    {
        RequireInitialized();
        Record("LogPurchase", new JsonObject { ["value"] = logPurchase, ["currency"] = currency, ["parameters"] = Parameters(parameters) });
    }

    internal void ActivateApp()
    {
        RequireInitialized();
        Record("ActivateApp");
    }

    /// <summary>
    /// The login state is read at the call, so a LogOut before the callback runs does not change
    /// the answer. Of the form data only the number of fields is recorded, 0 for null.
    /// </summary>
    internal void Graph(string query, HttpMethod method, FacebookDelegate<IGraphResult>? callback, IDictionary<string, string>? formData)
    {
        RequireInitialized();
        Record("API", new JsonObject { ["query"] = query, ["method"] = method.ToString(), ["formFields"] = formData?.Count ?? 0 });
        // No network behind the simulated SDK: graph requests answer as a server with nothing to say would.
        var result = IsLoggedIn
            ? new SocialResult()
            : new SocialResult { Error = "The player is not logged in.", RawResult = "{\"error\":\"not logged in\"}" };
        _device.Timers.OnMain(0, () => callback?.Invoke(result));
    }

    internal void ShareLink(Uri contentUrl, FacebookDelegate<IShareResult>? callback)
    {
        RequireInitialized();
        Record("ShareLink", new JsonObject { ["link"] = contentUrl.ToString() });
        ShowView($"Would share {contentUrl}", () =>
        {
            // Like the login, the outcome is read when the view goes. A completed share gets a
            // random positive number as its post id, written without culture-dependent formatting;
            // a declined one is marked cancelled, with no Error.
            var shared = _device.Profile.Social.ShareCompleted;
            Record("share answered", new JsonObject { ["shared"] = shared });
            return shared ? new SocialResult { PostId = _device.Chance.NextLong(1, long.MaxValue).ToString(System.Globalization.CultureInfo.InvariantCulture) } : new SocialResult { Cancelled = true };
        }, callback);
    }

    internal void AppRequest(string message, FacebookDelegate<IAppRequestResult>? callback)
    {
        RequireInitialized();
        Record("AppRequest", new JsonObject { ["message"] = message });
        ShowView($"Would invite friends: \"{message}\"", () =>
        {
            // A sent request names the same two fixed friends each time, whatever the message; a
            // declined one has no id and an empty recipient list.
            var sent = _device.Profile.Social.RequestSent;
            Record("request answered", new JsonObject { ["sent"] = sent });
            return sent
                ? new SocialResult { RequestID = _device.Chance.NextLong(1, long.MaxValue).ToString(System.Globalization.CultureInfo.InvariantCulture), To = ["friend-1", "friend-2"] }
                : new SocialResult { Cancelled = true };
        }, callback);
    }

    internal void SetDataProcessingOptions(IEnumerable<string> options)
    {
        // Stores a copy, so later changes to the caller's collection do not show, and records from
        // that copy, so the sequence is enumerated only once.
        DataProcessingOptions = options.ToArray();
        Record("Mobile.SetDataProcessingOptions", new JsonObject { ["options"] = new JsonArray(DataProcessingOptions.Select(o => (JsonNode?)o).ToArray()) });
    }

    internal void SetAutoLogAppEventsEnabled(bool enabled)
    {
        AutoLogAppEventsEnabled = enabled;
        Record("Mobile.SetAutoLogAppEventsEnabled", new JsonObject { ["enabled"] = enabled });
    }

    internal void SetAdvertiserTrackingEnabled(bool enabled)
    {
        AdvertiserTrackingEnabled = enabled;
        Record("Mobile.SetAdvertiserTrackingEnabled", new JsonObject { ["enabled"] = enabled });
    }

    /// <summary>A view over the game: notice and hide handler now, the answer and the handler again when it goes.</summary>
    private void ShowView<T>(string notice, Func<SocialResult> answer, FacebookDelegate<T>? callback) where T : IResult
    {
        _device.Notices.Show(notice);
        _hideHandler?.Invoke(true);
        _device.Timers.OnMain(_device.Profile.Social.ViewSeconds, () =>
        {
            // The answer runs first, so IsLoggedIn and the record are up to date when the handler
            // hears that the view has gone; the callback comes last, with the game uncovered. The
            // answer also runs without a callback, since it changes state.
            var result = answer();
            _hideHandler?.Invoke(false);
            // SocialResult implements the four result interfaces, so the test succeeds for each
            // request type used here and serves as the conversion to T.
            if (result is T typed) callback?.Invoke(typed);
        });
    }

    /// <summary>
    /// Logs as well as throws, so the early call leaves a trace even if the game catches the
    /// exception.
    /// </summary>
    private void RequireInitialized()
    {
        if (IsInitialized) return;
        Debug.LogWarning("[Device] The social SDK was called before its initialisation completed.");
        throw new InvalidOperationException("The social SDK is not initialised: call FB.Init and wait for its completion.");
    }

    private void Record(string call, JsonObject? details = null) => Recorder.AppendCall(call, details);

    /// <summary>
    /// Null gives an empty object, so the "parameters" field is present in each event and purchase
    /// record.
    /// </summary>
    private static JsonObject Parameters(Dictionary<string, object>? parameters)
    {
        var json = new JsonObject();
        if (parameters is null) return json;
        foreach (var (key, value) in parameters) json[key] = JsonValues.From(value);
        return json;
    }
}
