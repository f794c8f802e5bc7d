using System.Globalization;
using System.Text;
using Vantrel.Serialization;

namespace Vantrel.TesterGUI;

/// <summary>
/// Sends the installed modules to the module-installer backend's version report and reads its answer. One checker
/// per request.
/// </summary>
public sealed class VersionChecker : IDisposable
{
    /// <summary>A placeholder on the reserved example domain: the publisher's backend is not reachable from here.</summary>
    public const string DefaultServerUrl = "https://modules.example.com";

    public const string APIRoute = "/api/v2/modules/version-report";

    /// <summary>How much of an error answer's body goes to the log.</summary>
    public const int LoggedBodyLength = 300;

    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(15);

    private static Uri _serverUrl = new(DefaultServerUrl);

    private readonly HttpClient _client;

    public VersionChecker()
    {
        _client = new HttpClient { Timeout = RequestTimeout };
    }

    /// <summary>The backend's base address; only https, or any scheme on the loopback interface, is accepted.</summary>
    public static Uri ServerUrl
    {
        get => _serverUrl;
        set
        {
            if (!IsAllowedServer(value))
                throw new ArgumentException("The version report goes to an https address or to the loopback interface only.", nameof(value));
            _serverUrl = value;
        }
    }

    /// <summary>How long a request may take before it counts as a transport failure; set for one run of the engine.</summary>
    internal static TimeSpan RequestTimeout
    {
        get => Engine.EngineContext.Current.Local<Options>().RequestTimeout;
        set => Engine.EngineContext.Current.Local<Options>().RequestTimeout = value;
    }

    public static bool IsAllowedServer(Uri? address) => CrossPromo.ServerAddressRule.IsHttpsOrLoopback(address);

    /// <summary>
    /// The request body, one value per line in the backend's layout; every value is written as an escaped JSON string,
    /// so no module text can end its string early.
    /// </summary>
    public static string BuildReport(IReadOnlyList<CoreModuleData> modules)
    {
        ArgumentNullException.ThrowIfNull(modules);
        var body = new StringBuilder("{\"entries\": [\n");
        for (var index = 0; index < modules.Count; index++)
        {
            var module = modules[index];
            body.Append("{\n")
                .Append("\t\"moduleId\": \"").Append(Json.Escape(module.id)).Append("\",\n")
                .Append("\t\"version\": \"").Append(Json.Escape(module.version)).Append("\",\n")
                .Append("\t\"stream\": \"").Append(Json.Escape(module.subscriptionStream)).Append("\"\n")
                .Append(index < modules.Count - 1 ? "},\n" : "}\n");
        }

        return body.Append("]}").ToString();
    }

    /// <summary>The answer's entries, or null without a usable answer; a transport failure or time-out throws.</summary>
    public async Task<List<CoreModuleDataWithStatus>?> CheckModules(IReadOnlyList<CoreModuleData> modules)
    {
        Engine.Logging.Debug.Log("Checking modules...");
        using var content = new StringContent(BuildReport(modules), Encoding.UTF8, "application/json");
        using var response = await _client.PostAsync(new Uri(ServerUrl, APIRoute), content);
        var body = await response.Content.ReadAsStringAsync();
        if (response.StatusCode != System.Net.HttpStatusCode.OK)
        {
            Log.ErrorFormat("Installer api returned a response with status : {0}", response.StatusCode);
            Log.Error(CutShort(body));
            return null;
        }

        VersionResponseDto? reply;
        try
        {
            reply = Json.DeserializeFromString<VersionResponseDto>(body);
        }
        catch (Exception e) when (e is InvalidJsonFormatException or FormatException or InvalidCastException or ArgumentException)
        {
            Log.Error("[ModuleVersionChecker] Exception while deserializing response :" + e.Message);
            return null;
        }

        return reply?.entries;
    }

    public void Dispose() => _client.Dispose();

    private static string CutShort(string body) =>
        body.Length <= LoggedBodyLength
            ? body
            : body[..LoggedBodyLength] + string.Format(CultureInfo.InvariantCulture, "... ({0} more characters)", body.Length - LoggedBodyLength);

    private sealed class Options
    {
        public TimeSpan RequestTimeout { get; set; } = DefaultRequestTimeout;
    }
}
