/*
 * Runs the start-up step that fetches remote values and applies one of them, found under the
 * configured key, as a patch to the SDK's configuration. Initialize picks the moment of the fetch:
 * after the remote config reports itself initialised, at once, or after the core has initialised.
 * The result goes through OnFetched or OnFetchFailed, and both end in Complete, which lets the
 * start-up continue whether or not a patch was applied.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantrel.Firebase.Configuration;
using Vantrel.Initialization;

namespace Vantrel.Firebase;

/// <summary>At start-up, fetches the remote values once and patches the SDK's configuration with the diff among them.</summary>
public class FirebaseRemoteConfigHandler : IRemoteConfigHandler
{
    public const string EmptyKeyMessage = "Core remote config key is empty in Firebase Remote Config Config Node. Cannot download remote diff.";

    private readonly IFirebase firebase = FirebaseWrapper.Firebase;
    private readonly IFirebaseRemoteConfig firebaseRemoteConfig = FirebaseRemoteConfigWrapper.FirebaseRemoteConfig;
    private string coreDiffKey = "";
    private Action? coreConfigPatchingCompletedCallback;
    private string[] patchableSections = [];

    /// <summary>
    /// A fetch held back for consent depends on the user's answer and may take any length of time,
    /// so it is not offered as something to wait for.
    /// </summary>
    public virtual bool IsAwaitable => !Node.delayFetchUntilConsent;

    private static FirebaseRemoteConfigConfigNode Node =>
        Core.Config?.GetConfigNode<FirebaseRemoteConfigConfigNode>() ?? new FirebaseRemoteConfigConfigNode();

    /// <summary>An empty key never holds the start-up: the error is logged and the continuation runs.</summary>
    public virtual void Initialize(Action? configDownloadedCallback)
    {
        coreConfigPatchingCompletedCallback = configDownloadedCallback;
        // Node can build a new default object on each read, so the settings are taken from one
        // local copy. Without a configured node the key is CORE_CONFIG_DIFF.
        var node = Node;
        var waitForRemoteConfig = Core.Config?.GetConfigNode<ServicesFacadeConfigNode>()?.waitForRemoteConfig ?? false;
        coreDiffKey = node.coreDiffKey;
        patchableSections = node.patchableSections ?? [];
        if (string.IsNullOrEmpty(coreDiffKey))
        {
            if (waitForRemoteConfig)
                Log.Error(EmptyKeyMessage);
            else
                Log.Warning(EmptyKeyMessage);
            Complete();
            return;
        }

        if (waitForRemoteConfig)
        {
            Log.Info("Waiting for config.");
            firebase.Initialize();
            // Subscribed before Initialize, because a platform without a native side raises this
            // event inside that call.
            firebaseRemoteConfig.FirebaseRemoteConfigInitializedSuccessful += Fetch;
            firebaseRemoteConfig.Initialize();
        }
        else if (Core.IsInitialized)
        {
            Fetch();
        }
        else
        {
            Core.InitializationSucceeded += Fetch;
        }
    }

    public virtual void Deinitialize(Action? callback)
    {
        // Which event was used depends on the path Initialize took, so both are released. A fetch
        // already under way is not cancelled here.
        Core.InitializationSucceeded -= Fetch;
        firebaseRemoteConfig.FirebaseRemoteConfigInitializedSuccessful -= Fetch;
        callback?.Invoke();
    }

    private void Fetch()
    {
        // Both events can be raised again later; letting go of them first keeps this to one fetch
        // per Initialize.
        Core.InitializationSucceeded -= Fetch;
        firebaseRemoteConfig.FirebaseRemoteConfigInitializedSuccessful -= Fetch;
        Log.Info("Fetching remote config.");
        firebaseRemoteConfig.FetchRemoteConfig(OnFetched, OnFetchFailed);
    }

    private void OnFetched(IReadOnlyDictionary<string, string> remoteConfig)
    {
        if (remoteConfig.TryGetValue(coreDiffKey, out var diff))
        {
            if (string.IsNullOrEmpty(diff))
                Log.Info("The remote Core Config diff is empty: nothing to patch.");
            else if (IsPatchable(diff) && ConfigTools.TryApplyPatch(diff, true))
                Log.Info("Core Config patched with remote diff from Firebase Remote Config.");
        }
        else
        {
            Log.WarningFormat("Cannot apply remote diff from Firebase Remote Config. No Core Config diff with key: {0}", coreDiffKey);
        }

        Complete();
    }

    private void OnFetchFailed()
    {
        Log.Error("Downloading Firebase Remote Config failed.");
        Complete();
    }

    /// <summary>A remote diff may change only the listed sections; unreadable text is left to the patcher to report.</summary>
    private bool IsPatchable(string diff)
    {
        JsonObject? patch;
        try
        {
            patch = JsonNode.Parse(diff) as JsonObject;
        }
        catch (JsonException)
        {
            return true;
        }

        // Valid JSON that is not an object, such as an array or the literal null, has no section
        // names to check and is passed on as well.
        if (patch is null)
            return true;
        // Names are compared with case: with CrossPromo listed, a diff holding CrossPromo and
        // crosspromo is refused whole because of the second. An empty list refuses any diff that
        // has a key.
        var refused = patch.Select(p => p.Key).Where(key => !patchableSections.Contains(key, StringComparer.Ordinal)).ToArray();
        if (refused.Length == 0)
            return true;
        Log.WarningFormat("Remote diff refused: it touches sections that may not be patched remotely: {0}", string.Join(", ", refused));
        return false;
    }

    private void Complete()
    {
        // The field is cleared before the call, so the continuation runs once at most, even if it
        // leads back here.
        var callback = coreConfigPatchingCompletedCallback;
        coreConfigPatchingCompletedCallback = null;
        callback?.Invoke();
    }
}
