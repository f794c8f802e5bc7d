/*
 * Maps configured consent kinds to view types, asks those views and keeps what they return.
 * Initialize reads the configuration, builds one entry per view type and starts the detached
 * start-up request; callers can also use AskForConsentAsync or OpenConsentManagementAsync. Answers
 * from successful views go through ApplyConsentChange, which updates the shared consents and
 * didAskForConsent dictionaries and raises the change events. GetConsents, GetConsentStatus and
 * DidAskForConsent only read state and show no view. Until Initialize has filled the view list, a
 * request for any real kind fails as unsupported.
 */
using System.Text;
using Vantrel.Utility;

namespace Vantrel.Privacy;

/// <summary>
/// Asks the configured consent views, the kinds marked for it at start-up, and keeps the answers in memory
/// for the run: the consent platform keeps the player's choices and reports them again at the next start.
/// </summary>
[RequiredServices]
public class ConsentService : CoreService, IConsentService
{
    public const string UnsupportedConsentTypeError = "Unable to ask for consent. Unsupported consent type.";
    public const string InvalidConsentTypeForViewError = "Configuration error. Invalid consent type for view.";
    public const string ConsentViewErrors = "Error while showing consents in at least one consent view.";
    public const string LegalViewNotConfiguredError = "Unable to open consent management: legal consent view is not configured.";

    private const string ServiceName = nameof(ConsentService);
    private const string ConfigNodeName = nameof(ConsentConfigNode);

    /// <summary>
    /// Sets the order in which views are asked and lists the single kinds a bitmask is tested
    /// against. A kind added to the enum but not here would be ignored by DidAskForConsent, and its
    /// view would sort last.
    /// </summary>
    private static readonly ConsentType[] ConsentPriority = [ConsentType.Legal, ConsentType.AdvertisingIdentifier];

    private readonly List<ConsentType> consentTypeValues;
    /// <summary>
    /// Keyed by template id with case-sensitive comparison; a later answer for the same id replaces
    /// the earlier one. Advertising-identifier consents carry no id and so are not kept here.
    /// </summary>
    private readonly Dictionary<string, Consent> consents = new(StringComparer.Ordinal);
    private readonly List<ConsentViewInfo> consentViewInfos = [];
    private readonly Dictionary<ConsentType, bool> didAskForConsent = [];
    private ConsentConfigNode configNode = new();
    private ConsentType supportedConsentTypes;

    public ConsentService()
    {
        // None and All are combinations rather than kinds, so removing them leaves Legal and
        // AdvertisingIdentifier as the values GetConsents accepts.
        consentTypeValues = Enum.GetValues<ConsentType>().Where(t => t is not (ConsentType.None or ConsentType.All)).ToList();
    }

    public event Action<ConsentType>? ConsentChanged;

    public event Action<ConsentType, string?, ConsentStatus>? ConsentStatusChanged;

    /// <summary>
    /// Raised for an unsupported kind, a view that lacks a configured kind, each view that reports
    /// an error, and an exception in the start-up request. OpenConsentManagementAsync reports
    /// failure only through its result.
    /// </summary>
    public event Action<string>? AskForConsentFailed;

    /// <summary>The "consent" node read at initialisation.</summary>
    public ConsentConfigNode ConfigNode => configNode;

    /// <summary>One entry per resolved view type, in priority order.</summary>
    public IReadOnlyList<ConsentViewInfo> ConsentViewInfos => consentViewInfos;

    /// <summary>The kinds of every configuration row whose view type resolved.</summary>
    public ConsentType SupportedConsentTypes => supportedConsentTypes;

    /// <summary>The detached start-up request; null when none was started.</summary>
    internal Task? AutomaticRequest { get; private set; }

    public IReadOnlyCollection<Consent> GetConsents(ConsentType consentType)
    {
        if (!consentTypeValues.Contains(consentType))
        {
            Log.WarningFormat("{0} {1} invalid '{2}'. {1} method does not support '{2}' parameter in form of bitmask.", ServiceName, nameof(GetConsents), "consentType");
            return [];
        }

        if (consentType == ConsentType.Legal)
            return consents.Values.Where(c => c.Type == ConsentType.Legal).ToArray();
        // Computed on each call rather than stored, so this kind yields exactly one entry even
        // when nobody has been asked.
        return [new Consent(ConsentType.AdvertisingIdentifier, AdvertisingIdentifierStatus())];
    }

    public ConsentStatus GetConsentStatus(string serviceId) =>
        serviceId is not null && consents.TryGetValue(serviceId, out var consent) ? consent.Status : ConsentStatus.Unknown;

    /// <summary>
    /// True only when every kind in the mask was asked. With All (3) and only Legal recorded, 3
    /// &amp; 1 passes but 3 &amp; 2 finds no entry, so the answer is false. A failed view also
    /// counts as asked.
    /// </summary>
    public bool DidAskForConsent(ConsentType consentType)
    {
        if (consentType == ConsentType.None)
            return false;
        foreach (var kind in ConsentPriority)
        {
            if ((consentType & kind) != 0 && !didAskForConsent.GetValueOrDefault(kind))
                return false;
        }

        return true;
    }

    public async Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType)
    {
        var gathered = new List<Consent>();
        var errors = new Dictionary<ConsentType, string>();
        // Keeps the requested bits that no configured view covers. Asking for All (3) when only
        // Legal (1) is supported leaves 3 & ~1 = 2, so the whole request is refused before any
        // view opens. None leaves 0, matches no view and ends as an empty success.
        var unsupported = consentType & ~supportedConsentTypes;
        if (unsupported != ConsentType.None)
        {
            Log.ErrorFormat("{0} {1} unable to ask for consent of type '{2}'. Supported consent types are '{3}'. Configure consent views for missing types in '{4}'.",
                [ServiceName, nameof(AskForConsentAsync), unsupported, supportedConsentTypes, ConfigNodeName]);
            AskForConsentFailed?.Invoke(UnsupportedConsentTypeError);
            return new ConsentViewResult(UnsupportedConsentTypeError);
        }

        // Iterates over a copy because the loop awaits: Deinitialize may clear the list meanwhile,
        // and changing a list during enumeration throws.
        foreach (var info in consentViewInfos.ToArray())
        {
            // One shared bit is enough, so a view configured for both kinds is shown in full even
            // when only one was requested.
            if ((info.ConsentType & consentType) == 0)
                continue;
            var viewName = info.ConsentViewType.Name;
            Log.InfoFormat("{0} {1} for type {2} using view {3}.", ServiceName, nameof(AskForConsentAsync), info.ConsentType, viewName);
            var view = info.CreateInstance();
            // Checks everything configured for the view, not just the requested part. A view
            // configured for All (3) that supports Legal (1) leaves 2 and is rejected even for a
            // purely legal request.
            var lacking = info.ConsentType & ~view.SupportedConsentTypes;
            if (lacking != ConsentType.None)
            {
                Log.ErrorFormat("{0} {1} '{2}' does not support consent types '{3}'. Asking for consent type '{4}' failed. Fix configuration in '{5}'.",
                    [ServiceName, nameof(AskForConsentAsync), viewName, lacking, info.ConsentType, ConfigNodeName]);
                AskForConsentFailed?.Invoke(InvalidConsentTypeForViewError);
                return new ConsentViewResult(InvalidConsentTypeForViewError);
            }

            var result = await view.Show();
            Log.Info(() => DescribeResult(info, viewName, result));
            if (result.IsSuccess)
            {
                if (result.Consents is { } returned)
                    gathered.AddRange(returned);
                continue;
            }

            // A failed view returns no consents to apply, so its kinds are marked as asked here;
            // for successful views ApplyConsentChange does it. The loop then goes on to the next
            // view.
            foreach (var kind in ConsentPriority.Where(kind => (kind & info.ConsentType) != 0))
                didAskForConsent[kind] = true;
            AskForConsentFailed?.Invoke(result.Error!);
            errors[info.ConsentType] = result.Error!;
        }

        // Applied once after the last view, so listeners hear about all views' consents together.
        // A partial failure still applies and returns what the other views gave, next to the
        // errors.
        ApplyConsentChange(gathered);
        return errors.Count > 0 ? new ConsentViewResult(gathered, ConsentViewErrors, errors) : new ConsentViewResult(gathered);
    }

    public async Task<ConsentViewResult> OpenConsentManagementAsync()
    {
        // Needs an entry whose merged kinds equal Legal exactly; one merged to All (3) does not
        // match.
        var info = consentViewInfos.FirstOrDefault(i => i.ConsentType == ConsentType.Legal);
        if (info is null)
            return new ConsentViewResult(LegalViewNotConfiguredError);
        var result = await info.CreateInstance().ShowLegalConsentManagement();
        if (result.IsSuccess)
            ApplyConsentChange(result.Consents ?? []);
        return result;
    }

    protected override void Initialize()
    {
        configNode = Core.Config?.GetDeserializedPropertyTree<ConsentConfigNode>(ConsentConfigNode.ConfigKey) ?? new ConsentConfigNode();
        // The fallback node above keeps ConfigNode non-null, so the missing key has to be tested
        // separately. Returning here leaves no views and no supported kinds.
        if (Core.Config?.ContainsPropertyTreeKey(ConsentConfigNode.ConfigKey) != true)
        {
            Log.ErrorFormat("'{0}' is not set up. This is required for {1} to work.", ConfigNodeName, ServiceName);
            return;
        }

        // Must precede the automatic request, which runs synchronously up to its first incomplete
        // await and already needs the view list and the supported kinds.
        CreateViewsInfos();
        AutomaticRequest = AskForConsentAutomatically();
    }

    protected override void Deinitialize()
    {
        // CreateViewsInfos appends to the list and adds bits to the mask, so both must be emptied
        // before another initialisation or old entries would remain.
        consentViewInfos.Clear();
        supportedConsentTypes = ConsentType.None;
        didAskForConsent.Clear();
    }

    private void CreateViewsInfos()
    {
        // Rows naming the same view share one entry, so that view is shown once. A Legal row and
        // an AdvertisingIdentifier row with the same name merge to 1 | 2 = 3.
        var byName = new Dictionary<string, ConsentViewInfo>(StringComparer.Ordinal);
        foreach (var row in configNode.consentTypeViewConfigurations ?? [])
        {
            if (GetOrCreateConsentViewInfo(row.consentViewTypeName, byName) is not { } info)
                continue;
            info.ConsentType |= row.consentType;
            supportedConsentTypes |= row.consentType;
        }

        // Sorting waits until all rows are merged, because a later row can add a kind that moves
        // its view forward.
        consentViewInfos.AddRange(byName.Values.OrderBy(i => GetPriorityIndex(i.ConsentType)));
    }

    private static ConsentViewInfo? GetOrCreateConsentViewInfo(string? name, Dictionary<string, ConsentViewInfo> byName)
    {
        // An empty name is a valid way to say that the kind has no view, so it is skipped without
        // an error; AdvertisingIdentifierStatus reads the same rows as Unavailable.
        if (string.IsNullOrEmpty(name))
            return null;
        if (byName.TryGetValue(name, out var existing))
            return existing;
        // Only a concrete consent view counts: a configured name never creates any other type.
        var type = ReflectionUtility.GetTypeIncludingFormerNames(name);
        if (type is null || type.IsAbstract || type.IsInterface || !typeof(IConsentView).IsAssignableFrom(type))
        {
            Log.ErrorFormat("{0} consent view type '{1}' not found. Check '{2}'.", ServiceName, name, ConfigNodeName);
            return null;
        }

        var info = new ConsentViewInfo(type);
        byName[name] = info;
        return info;
    }

    /// <summary>
    /// Uses the first priority kind found in the mask: All gives 0, AdvertisingIdentifier alone
    /// gives 1, and None matches nothing and sorts last.
    /// </summary>
    private static int GetPriorityIndex(ConsentType kinds)
    {
        var index = Array.FindIndex(ConsentPriority, kind => (kind & kinds) != 0);
        return index < 0 ? int.MaxValue : index;
    }

    private async Task AskForConsentAutomatically()
    {
        Log.InfoFormat("{0} {1}", ServiceName, nameof(AskForConsentAutomatically));
        if (configNode.consentTypeViewConfigurations is not { } rows)
            return;
        // Merges the marked rows into one request, so views run one after another instead of
        // competing for the screen. Rows without a view name are left out, since their kind could
        // make the whole request unsupported.
        var kinds = ConsentType.None;
        foreach (var row in rows)
        {
            if (row.askForConsentAutomatically && !string.IsNullOrEmpty(row.consentViewTypeName))
                kinds |= row.consentType;
        }

        if (kinds == ConsentType.None)
            return;
        // Nobody awaits this request: its failure is reported here instead of going unobserved.
        try
        {
            await AskForConsentAsync(kinds);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("{0} {1} failed: {2}", ServiceName, nameof(AskForConsentAutomatically), e);
            AskForConsentFailed?.Invoke(e.Message);
        }
    }

    private void ApplyConsentChange(IReadOnlyList<Consent> applied)
    {
        // Collects the distinct kinds so that ConsentChanged comes once per kind, after everything
        // is stored. Three legal consents raise ConsentStatusChanged three times, then
        // ConsentChanged once.
        var kinds = new List<ConsentType>();
        foreach (var consent in applied)
        {
            if (!kinds.Contains(consent.Type))
            {
                kinds.Add(consent.Type);
                didAskForConsent[consent.Type] = true;
            }

            if (!string.IsNullOrEmpty(consent.ServiceIdentifier))
                consents[consent.ServiceIdentifier] = consent;
            ConsentStatusChanged?.Invoke(consent.Type, consent.ServiceIdentifier, consent.Status);
        }

        foreach (var kind in kinds)
            ConsentChanged?.Invoke(kind);
    }

    private ConsentStatus AdvertisingIdentifierStatus()
    {
        // A configuration row that gives this kind no view outranks any status cached by the
        // advertising-id service; without such a row, a missing service yields Unknown.
        var unavailable = configNode.consentTypeViewConfigurations?.Any(row =>
            row.consentType == ConsentType.AdvertisingIdentifier && string.IsNullOrEmpty(row.consentViewTypeName)) == true;
        if (unavailable)
            return ConsentStatus.Unavailable;
        return Core.GetService<IAdvertisingIdService>()?.GetCachedConsentStatus() ?? ConsentStatus.Unknown;
    }

    private static string DescribeResult(ConsentViewInfo info, string viewName, ConsentViewResult result)
    {
        var text = new StringBuilder()
            .Append(ServiceName).Append(' ').Append(nameof(AskForConsentAsync))
            .Append(" for type ").Append(info.ConsentType).Append(" using view ").Append(viewName).Append(". Result is ");
        if (!result.IsSuccess)
            return text.Append("an error: '").Append(result.Error).Append("'.").ToString();
        foreach (var consent in result.Consents ?? [])
            text.Append('\n').Append(consent.Type).Append(" : ").Append(consent.ServiceIdentifier).Append(" : ").Append(consent.Status);
        return text.ToString();
    }

    /// <summary>A resolved view type and the kinds of every configuration row that names it.</summary>
    public sealed class ConsentViewInfo
    {
        internal ConsentViewInfo(Type consentViewType)
        {
            ConsentViewType = consentViewType;
        }

        public Type ConsentViewType { get; }

        public ConsentType ConsentType { get; internal set; }

        public IConsentView CreateInstance() => (IConsentView)ReflectionUtility.CreateInstance(ConsentViewType)!;
    }
}
